/*
 * Decides at test discovery whether a test that may need PostgreSQL runs or is reported as
 * skipped. The two attributes name their discoverers by type and assembly strings, so renaming
 * either one breaks the link without a compile error. Each discoverer asks BackendSkip for a
 * reason, then returns either one skipped case or whatever the xUnit base discoverer finds.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Vorlek.Accounts.Tests.Support;

/// <summary>Marks a test class whose tests need the PostgreSQL server named by VORLEK_TEST_PG.</summary>
public interface INeedsPostgres;

/// <summary>A fact that is reported skipped, with the reason, when its class needs PostgreSQL and none is given.</summary>
[XunitTestCaseDiscoverer("Vorlek.Accounts.Tests.Support.BackendFactDiscoverer", "Vorlek.Accounts.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendFactAttribute : FactAttribute;

/// <summary>The theory form of <see cref="BackendFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Vorlek.Accounts.Tests.Support.BackendTheoryDiscoverer", "Vorlek.Accounts.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendTheoryAttribute : TheoryAttribute;

internal static class BackendSkip
{
    /// <summary>
    /// Gives null when the test may run. A reason comes back only if the class, directly or through
    /// a base type, implements INeedsPostgres and the variable is unset, empty or blank.
    /// </summary>
    public static string? Reason(ITestMethod method) =>
        typeof(INeedsPostgres).IsAssignableFrom(method.TestClass.Class.ToRuntimeType())
        && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresBackend.Variable))
            ? $"no PostgreSQL: set {PostgresBackend.Variable} to a connection string (.ci/services does) to run this"
            : null;

    /// <summary>
    /// Builds a case that carries its skip reason, so xUnit reports it without constructing the
    /// test class.
    /// </summary>
    public static IXunitTestCase Skipped(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method, string reason) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, reason);
}

public sealed class BackendFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        BackendSkip.Reason(method) is { } reason
            ? [BackendSkip.Skipped(DiagnosticMessageSink, options, method, reason)]
            : base.Discover(options, method, attribute);
}

public sealed class BackendTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    /// <summary>
    /// A skipped theory yields a single case for the whole method, since its data rows are not
    /// enumerated on that path.
    /// </summary>
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        BackendSkip.Reason(method) is { } reason
            ? [BackendSkip.Skipped(DiagnosticMessageSink, options, method, reason)]
            : base.Discover(options, method, attribute);
}
