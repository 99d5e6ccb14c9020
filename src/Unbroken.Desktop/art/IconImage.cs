namespace Unbroken.Desktop.Art;

/// <summary>One square size of the game's icon: straight (not premultiplied) RGBA rows, top row first, and the same picture as PNG.</summary>
internal sealed record IconImage(int Size, byte[] Rgba, byte[] Png);
