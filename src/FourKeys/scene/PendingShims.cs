// TEMPORARY: stand-ins for types that other branches are delivering (autoplay, banner).
// Each block goes as soon as the real type lands on main.
namespace Engine
{
    public static class Autoplay
    {
        public static void RegisterCondition(string name, Func<string[], bool> fn, int argCount = -1) { }
        public static void LogEvent(string kind, string detail) { }
    }
}

namespace FourKeys
{
    public class MyBanner : Engine.Component
    {
        public void InitPos(float w, float h) { }
        public void BannerStart(string id, int a, int b) { }
        public void BannerStop() { }
    }
}
