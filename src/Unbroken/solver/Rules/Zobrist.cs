namespace Unbroken.Solver.Rules;

/// <summary>
/// Fixed random words for hashing boards. Two independent 64-bit hashes make one 128-bit key,
/// so two different boards share a key with a chance far below anything a search can meet.
/// </summary>
internal static class Zobrist
{
    public static readonly ulong[] Cell1 = Fill(Cells.Count * 16, 0x9E3779B97F4A7C15UL);
    public static readonly ulong[] Cell2 = Fill(Cells.Count * 16, 0xD1B54A32D192ED03UL);
    public static readonly ulong[] Head1 = Fill(Cells.Count + 1, 0x8CB92BA72F3D8DD7UL);
    public static readonly ulong[] Head2 = Fill(Cells.Count + 1, 0xABC98388FB8FAC03UL);
    public static readonly ulong[] Mode1 = Fill(64, 0x5851F42D4C957F2DUL);
    public static readonly ulong[] Mode2 = Fill(64, 0x14057B7EF767814FUL);

    public static int ModeIndex(byte oldMode, byte newMode, bool flag) => ((oldMode & 3) << 3) | ((newMode & 3) << 1) | (flag ? 1 : 0);

    private static ulong[] Fill(int length, ulong seed)
    {
        ulong[] words = new ulong[length];
        ulong x = seed;
        for (int i = 0; i < length; i++)
        {
            // splitmix64
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            words[i] = z ^ (z >> 31);
        }

        return words;
    }
}
