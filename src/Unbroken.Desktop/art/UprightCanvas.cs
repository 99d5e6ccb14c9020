using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// Drawing into a render texture the right way up. Raylib's render textures come out upside
/// down; flipping the projection instead means the texture can be sampled like any loaded image
/// (positive source rectangles) and read back without a flip.
/// </summary>
internal static class UprightCanvas
{
    internal static void Begin(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Pen.Clear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Texture.Width, 0, target.Texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        // The flip reverses the winding of every triangle.
        Rlgl.DisableBackfaceCulling();
        Pen.UseSeparateAlpha();
    }

    /// <summary>Limits drawing to a rectangle given in canvas coordinates (y down from the top).</summary>
    internal static void Clip(int x, int y, int width, int height)
    {
        if (Pen.Sketching)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // With the flipped projection canvas y is the framebuffer's y.
        Rlgl.Scissor(x, y, width, height);
    }

    internal static void Unclip()
    {
        if (Pen.Sketching)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    internal static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }
}
