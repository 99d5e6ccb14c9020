namespace Unbroken.Desktop;

/// <summary>Where the renderer's atlas comes from.</summary>
internal static class AtlasSource
{
    public static Atlas Build() => PlaceholderAtlas.Build();
}
