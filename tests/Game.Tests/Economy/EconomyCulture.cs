using System.Globalization;

namespace Game.Tests.Economy;

/// <summary>Sets the current culture for a test and puts the previous one back.</summary>
internal sealed class EconomyCulture : IDisposable
{
    private readonly CultureInfo m_previous = CultureInfo.CurrentCulture;

    public EconomyCulture(string name)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose() => CultureInfo.CurrentCulture = m_previous;
}
