using System.Runtime.CompilerServices;
using FourKeys;

namespace FourKeys.Tests;

/// <summary>
/// The tests play a copy configured the way a publisher would configure it (every page set, on
/// example addresses), so that links and the review prompt have something to open; the published
/// settings file, with everything empty, has tests of its own (SettingsFileTests).
/// </summary>
static class TestSettings
{
    public const string Text = @"
REVIEW_SITE = https://example.com/fourkeys/review
STORE_PAGE = https://example.com/fourkeys/store
MAKER_SITE = https://example.com/
MAKER_SOCIAL = https://example.com/social
WEB_FORM = https://example.com/contact
OTHER_GAME_1 = https://example.com/games/1
OTHER_GAME_2 = https://example.com/games/2
OTHER_GAME_3 = https://example.com/games/3
OTHER_GAME_4 = https://example.com/games/4
OTHER_GAME_9 = https://example.com/games/9
OTHER_GAME_201 = https://example.com/games/201
OTHER_GAME_202 = https://example.com/games/202
OTHER_GAME_203 = https://example.com/games/203
";

    [ModuleInitializer]
    internal static void Apply()
    {
        var credits = string.Join("\n", new[] { "ART", "FONT", "SOUND", "MUSIC", "RAYLIB", "RAYLIB_CS", "DOTNET", "FONT_CJK" }
            .Concat(Enumerable.Range(10, 18).Select(n => "SOURCE_" + n))
            .Select(k => $"CREDIT_{k} = https://example.com/credits/{k.ToLowerInvariant()}"));
        GameSettings.Use(Text + credits);
    }
}
