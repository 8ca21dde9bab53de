namespace com.movarta.sdk
{
    /// <summary>
    /// The game's half of the analytics context, as the game supplies it: the SDK finds this class by its
    /// full name and its three functions by name. Tests steer it through <see cref="Sdk.Services.Tests.TestGame"/>.
    /// </summary>
    public static class InGameAnalyticsProvider
    {
        public static int GetCurrentLevelIndex() => Sdk.Services.Tests.TestGame.LevelIndex();
        public static string GetCurrentLevelTag() => Sdk.Services.Tests.TestGame.LevelTag();
        public static Dictionary<string, object>? GetAdditionalAnalytics() => Sdk.Services.Tests.TestGame.Extras();
    }
}

namespace Sdk.Services.Tests
{
    /// <summary>What the test game reports as its current level; reset by every new <see cref="Services"/>.</summary>
    public static class TestGame
    {
        public static Func<int> LevelIndex = () => 0;
        public static Func<string> LevelTag = () => "Aa";
        public static Func<Dictionary<string, object>?> Extras = () => null;

        public static void Reset()
        {
            LevelIndex = () => 0;
            LevelTag = () => "Aa";
            Extras = () => null;
        }
    }
}
