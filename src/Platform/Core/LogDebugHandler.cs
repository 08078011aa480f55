using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Builds the text of a <see cref="Log.Debug(ref LogDebugHandler, object?)"/> line only when debug
/// logging is on; otherwise the interpolation's pieces are never formatted, so a debug line on a
/// hot path costs a test of one flag and allocates nothing.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogDebugHandler
{
    private DefaultInterpolatedStringHandler m_inner;

    /// <summary>Called by the compiler for each debug line; <paramref name="enabled"/> tells it whether to format the pieces at all.</summary>
    public LogDebugHandler(int literalLength, int formattedCount, out bool enabled)
    {
        enabled = Log.IsDebugEnabled;
        Enabled = enabled;
        m_inner = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    /// <summary>Whether the line is being built; false when debug logging was off as it began.</summary>
    public bool Enabled { get; }

    /// <summary>Called by the compiler for each literal piece; only when the line is being built.</summary>
    public void AppendLiteral(string value) => m_inner.AppendLiteral(value);

    /// <summary>Called by the compiler for each value; only when the line is being built.</summary>
    public void AppendFormatted<T>(T value) => m_inner.AppendFormatted(value);

    /// <summary>Called by the compiler for each value with a format; only when the line is being built.</summary>
    public void AppendFormatted<T>(T value, string? format) => m_inner.AppendFormatted(value, format);

    /// <summary>Called by the compiler for each string value; only when the line is being built.</summary>
    public void AppendFormatted(string? value) => m_inner.AppendFormatted(value);

    /// <summary>Called by the compiler for each span of characters; only when the line is being built.</summary>
    public void AppendFormatted(ReadOnlySpan<char> value) => m_inner.AppendFormatted(value);

    internal string ToStringAndClear() => m_inner.ToStringAndClear();
}
