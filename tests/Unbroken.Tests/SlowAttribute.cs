using Xunit.Abstractions;
using Xunit.Sdk;

namespace Unbroken.Tests;

/// <summary>
/// Marks a test or a whole class as slow: it needs a real window, real audio, a child process, a
/// soak run or a crash. Carries the trait Category=Slow, so <c>./test --filter "Category!=Slow"</c>
/// is the quick inner loop; CI runs everything.
/// </summary>
[TraitDiscoverer("Unbroken.Tests.SlowTraitDiscoverer", "Unbroken.Tests")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false)]
public sealed class SlowAttribute : Attribute, ITraitAttribute
{
}

public sealed class SlowTraitDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        yield return new KeyValuePair<string, string>("Category", "Slow");
    }
}
