namespace VaultKnights.Testing;

/// <summary>
/// Marks a test class whose <see cref="ServiceFactAttribute"/> and <see cref="ServiceTheoryAttribute"/> tests need
/// these servers: where one is not installed, they report skipped with how to install it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RequiresServicesAttribute(params ServiceKind[] services) : Attribute
{
    public IReadOnlyList<ServiceKind> Services { get; } = services;

    /// <summary>Why a test of <paramref name="testClass"/> cannot run here, or null when it can.</summary>
    public static string? MissingFor(Type testClass)
    {
        var needs = testClass.GetCustomAttributes(typeof(RequiresServicesAttribute), inherit: true)
            .Cast<RequiresServicesAttribute>().SelectMany(a => a.Services).Distinct();
        var missing = needs.Select(ServiceBinaries.MissingReason).OfType<string>().ToList();
        return missing.Count == 0 ? null : string.Join("; ", missing);
    }
}
