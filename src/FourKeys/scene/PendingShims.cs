// TEMPORARY: stand-in for the banner, which its own branch delivers; it goes when MyBanner lands on main.
namespace FourKeys
{
    public class MyBanner : Engine.Component
    {
        public void InitPos(float w, float h) { }
        public void BannerStart(string id, int a, int b) { }
        public void BannerStop() { }
    }
}
