using Unbroken.Desktop.Art;

namespace Unbroken.Desktop;

/// <summary>Where the renderer's atlas comes from: the art painted in code once the window is open.</summary>
internal static class AtlasSource
{
    public static Atlas Build() => AtlasPainter.Build();
}
