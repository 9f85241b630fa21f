/*
 * Decides during test discovery, before a test runs, whether the servers its class needs are
 * installed. xunit finds the two discoverers by the type and assembly names written as strings in
 * the attributes, so a rename must change those strings too. Each discoverer asks
 * RequiresServicesAttribute.MissingFor about the test class: on null it leaves the work to xunit's
 * own discovery, otherwise it returns a single MissingServiceTestCase that carries the reason.
 */
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace VaultKnights.Testing;

/// <summary>A fact of a <see cref="RequiresServicesAttribute"/> class: skipped, saying how to install, where a server is missing.</summary>
[XunitTestCaseDiscoverer("VaultKnights.Testing.ServiceFactDiscoverer", "VaultKnights.Testing")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ServiceFactAttribute : FactAttribute;

/// <summary>A theory of a <see cref="RequiresServicesAttribute"/> class: skipped, saying how to install, where a server is missing.</summary>
[XunitTestCaseDiscoverer("VaultKnights.Testing.ServiceTheoryDiscoverer", "VaultKnights.Testing")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ServiceTheoryAttribute : TheoryAttribute;

public sealed class ServiceFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    private readonly FactDiscoverer _facts = new(diagnostics);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo fact) =>
        RequiresServicesAttribute.MissingFor(method.TestClass.Class.ToRuntimeType()) is { } missing
            ? [new MissingServiceTestCase(diagnostics, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, missing)]
            : _facts.Discover(options, method, fact);
}

public sealed class ServiceTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    /// <summary>
    /// With a server missing, the whole theory becomes one skipped case, and its data rows are not
    /// enumerated.
    /// </summary>
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory) =>
        RequiresServicesAttribute.MissingFor(method.TestClass.Class.ToRuntimeType()) is { } missing
            ? [new MissingServiceTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, missing)]
            : base.Discover(options, method, theory);
}

/// <summary>A test that reports skipped because a server it needs is not installed.</summary>
public sealed class MissingServiceTestCase : XunitTestCase
{
    private string _reason = "";

    /// <summary>
    /// xunit creates the case through this constructor and then calls Deserialize, so it must stay
    /// public and without parameters; the Obsolete error only stops ordinary code from calling it.
    /// </summary>
    [Obsolete("Called by the de-serializer only", error: true)]
    public MissingServiceTestCase() { }

    public MissingServiceTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method, string reason)
        : base(diagnostics, display, displayOptions, method)
    {
        _reason = reason;
    }

    /// <summary>
    /// A non-null reason makes xunit report the case as skipped instead of running the method.
    /// </summary>
    protected override string GetSkipReason(IAttributeInfo factAttribute) => _reason;

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        // The reason must travel with the case, which xunit may rebuild from this data before
        // running it; Deserialize reads the same key.
        data.AddValue("MissingReason", _reason);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        _reason = data.GetValue<string>("MissingReason");
        base.Deserialize(data);
    }
}
