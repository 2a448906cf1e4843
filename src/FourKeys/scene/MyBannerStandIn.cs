// Stand-in for the promotion banner while it is not in the build: the project file leaves this
// file out as soon as net/MyBanner.cs exists, so the two never meet. Delete it then.
namespace FourKeys
{
    public class MyBanner : Engine.Component
    {
        public void InitPos(float w, float h) { }
        public void BannerStart(string id, int a, int b) { }
        public void BannerStop() { }
    }
}
