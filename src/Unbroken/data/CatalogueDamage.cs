namespace Unbroken.Data;

/// <summary>
/// Fills the catalogue ahead of the game, so a damaged mission text built into it is met as one
/// line naming the problem instead of a crash in the middle of building the first scene.
/// </summary>
public static class CatalogueDamage
{
    /// <summary>What is wrong with the built-in mission text, or null when the catalogue reads whole.</summary>
    public static CatalogueFormatException? Find() => Find(static () => _ = SSettings.mapConfig.Count);

    /// <summary>The damage <paramref name="fill"/> meets filling the catalogue (the runtime wraps it in a type initialiser's exception).</summary>
    internal static CatalogueFormatException? Find(Action fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        try
        {
            fill();
            return null;
        }
        catch (TypeInitializationException e) when (e.InnerException is CatalogueFormatException damaged)
        {
            return damaged;
        }
    }
}
