namespace Game.Tests.Economy;

/// <summary>A headless runtime with one scene, English number formats (or <paramref name="culture"/>'s) and a clean log.</summary>
internal sealed class EconomyWorld(string culture = "en-US") : GameHost(culture: culture)
{
}
