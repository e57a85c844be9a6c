using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// Fills the UI text table afresh as a given device would (stored language, system culture), and puts the table
/// and its links back afterwards so that no test sees another's language.
/// </summary>
internal sealed class LanguageScope : IDisposable
{
    private LanguageScope(string? stored, string culture)
    {
        DataLinks.readLanguagePreference = key => key == LocalizedText.LANGUAGE_PREFERENCE ? stored : null;
        DataLinks.readSystemCulture = () => CultureInfo.GetCultureInfo(culture);
        LocalizedText.unfill();
    }

    /// <summary>A device whose stored language is <paramref name="stored"/> (null: none stored).</summary>
    public static LanguageScope fill(string? stored, string culture = "en-US") => new(stored, culture);

    public void Dispose()
    {
        DataLinks.readLanguagePreference = _ => null;
        DataLinks.readSystemCulture = () => CultureInfo.GetCultureInfo("en-US");
        LocalizedText.unfill();
    }
}

/// <summary>Gives the static random facade a runtime of its own and a mirror that predicts its draws.</summary>
internal static class Draws
{
    public static RandomSource seeded(int seed)
    {
        if (!EngineRuntime.HasCurrent)
            _ = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "wendmire-data-tests") });
        GameRandom.Seed(seed);
        return new RandomSource(seed);
    }
}
