namespace Unbroken.Data;

/// <summary>
/// The mission text is damaged. Carries the line (1-based) where reading stopped, so a designer
/// can go straight to it.
/// </summary>
public sealed class CatalogueFormatException : Exception
{
    public CatalogueFormatException()
        : this(0, "the mission text is damaged")
    {
    }

    public CatalogueFormatException(string message)
        : this(0, message)
    {
    }

    public CatalogueFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public CatalogueFormatException(int lineNumber, string problem)
        : base(lineNumber > 0 ? $"missions line {lineNumber}: {problem}" : problem)
    {
        LineNumber = lineNumber;
        Problem = problem;
    }

    /// <summary>1-based line of the mission text; 0 when the problem has no single line.</summary>
    public int LineNumber { get; }

    /// <summary>What is wrong, without the line prefix.</summary>
    public string Problem { get; } = "";
}
