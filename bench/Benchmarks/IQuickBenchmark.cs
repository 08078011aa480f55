namespace Benchmarks;

/// <summary>
/// A figure measured side by side with its baseline in a few seconds. Implementations are found by
/// reflection, so adding a class is all it takes to add a figure.
/// </summary>
public interface IQuickBenchmark
{
    /// <summary>The name given after <c>--quick</c>.</summary>
    string Name { get; }

    /// <summary>Measures, prints any detail it likes, and returns the last line: <c>NAME: &lt;ratio&gt;x &lt;baseline&gt;, &lt;bytes&gt; B/&lt;unit&gt;</c>.</summary>
    string Run();
}
