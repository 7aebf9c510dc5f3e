using System.Globalization;

namespace TestSupport;

/// <summary>Puts the thread under a named culture ("" for the invariant one) until disposed, then restores the one before.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _saved;
}
