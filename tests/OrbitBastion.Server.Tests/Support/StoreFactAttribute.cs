/*
 * Decides at discovery time whether a test runs or is reported as skipped. xUnit finds the two
 * discoverers through the type and assembly names written as strings in the attributes, so
 * renaming either class or the assembly means changing those strings too. Each discoverer asks
 * NoCluster.Applies first; if it holds, a NoCluster case replaces the test, otherwise the stock
 * xUnit discoverer does its normal work.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace OrbitBastion.Server.Tests.Support;

/// <summary>A fact that runs on each database its class runs on; on PostgreSQL it is skipped when no cluster is given.</summary>
[XunitTestCaseDiscoverer("OrbitBastion.Server.Tests.Support.StoreFactDiscoverer", "OrbitBastion.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

/// <summary>The theory form of <see cref="StoreFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("OrbitBastion.Server.Tests.Support.StoreTheoryDiscoverer", "OrbitBastion.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute;

public sealed class StoreFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        if (NoCluster.Applies(testMethod))
        {
            return [new NoCluster(diagnostics, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod)];
        }

        return new FactDiscoverer(diagnostics).Discover(discoveryOptions, testMethod, factAttribute);
    }
}

public sealed class StoreTheoryDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        if (NoCluster.Applies(testMethod))
        {
            // One skipped case stands for the whole theory, however many data rows it has, because
            // the rows are not enumerated on this path.
            return [new NoCluster(diagnostics, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod)];
        }

        return new TheoryDiscoverer(diagnostics).Discover(discoveryOptions, testMethod, factAttribute);
    }
}

/// <summary>A PostgreSQL test without a cluster to run on: reported as skipped, with the variable that would run it.</summary>
public sealed class NoCluster : XunitTestCase
{
    /// <summary>
    /// xUnit creates the case by reflection when it deserializes it, which the attribute does not
    /// hinder; a direct call in code does not compile.
    /// </summary>
    [Obsolete("Called by the de-serializer", error: true)]
    public NoCluster()
    {
    }

    public NoCluster(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod testMethod)
        : base(diagnostics, display, displayOptions, testMethod)
    {
    }

    /// <summary>
    /// Holds when no connection string is set and the test class implements IRunsOnPostgres. A
    /// class without that interface gets false and runs normally even without a cluster.
    /// </summary>
    public static bool Applies(ITestMethod testMethod) =>
        PostgresCluster.ConnectionString is null
        && testMethod.TestClass.Class is IReflectionTypeInfo type
        && typeof(IRunsOnPostgres).IsAssignableFrom(type.Type);

    /// <summary>
    /// Ignores the attribute and returns a reason in every case, which is what makes xUnit skip the
    /// test instead of running it.
    /// </summary>
    protected override string GetSkipReason(IAttributeInfo factAttribute) =>
        $"No PostgreSQL cluster: set {PostgresCluster.VariableName} (as .ci/run does) to run this on PostgreSQL.";
}
