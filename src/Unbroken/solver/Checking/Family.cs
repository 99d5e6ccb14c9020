namespace Unbroken.Solver.Checking;

/// <summary>The families of special blocks, one brought by each run of ten missions.</summary>
[Flags]
internal enum Family
{
    None = 0,
    Disabled = 1,
    KeyLock = 2,
    Arrow = 4,
    More = 8,
    Active = 16,
    Cancel = 32,
    Switch = 64,
}
