using Xunit.Abstractions;
using Xunit.Sdk;

namespace Platform.Tests;

/// <summary>Runs a class's tests in the order of their method names, for classes whose tests must not run in just any order.</summary>
public sealed class ByNameOrderer : ITestCaseOrderer
{
    internal const string TYPE_NAME = "Platform.Tests.ByNameOrderer";
    internal const string ASSEMBLY_NAME = "Platform.Tests";

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        testCases.OrderBy(t => t.TestMethod.Method.Name, StringComparer.Ordinal).ThenBy(t => t.UniqueID, StringComparer.Ordinal);
}
