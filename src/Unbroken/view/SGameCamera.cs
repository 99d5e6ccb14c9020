using System.Globalization;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// Fits the camera once at start so the design width of the play area always fits across the
/// screen: on a narrow screen the orthographic size grows, on a wide one it stays as authored.
/// </summary>
public sealed class SGameCamera : Component
{
    /// <summary>Design height of the play area in world units; the fit does not use it.</summary>
    public float devHeight = 6.4f;

    /// <summary>
    /// Design width in world units: the widest board (13 blocks at a pitch of 1.2, 15.6 units)
    /// with a block's width of margin on each side.
    /// </summary>
    public float devWidth = 17.6f;

    private float _authoredSize = -1f;

    public override void Start()
    {
        Fit(logLines: true);
    }

    /// <summary>
    /// Runs the fit again from the authored size, for hosts whose window can be resized; the
    /// game itself fits only once.
    /// </summary>
    public void Refit() => Fit(logLines: false);

    private void Fit(bool logLines)
    {
        Camera? camera = GameObject.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        if (_authoredSize < 0f)
        {
            _authoredSize = camera.OrthographicSize;
        }

        float screenWidth = Engine.ScreenWidth;
        float screenHeight = Engine.ScreenHeight;
        if (logLines)
        {
            Log.Info("SCameraControl -----> current screenHeight: " + screenHeight.ToString(CultureInfo.InvariantCulture));
        }

        float size = _authoredSize;
        float aspect = screenWidth / screenHeight;
        if (devWidth > 2f * size * aspect)
        {
            size = devWidth / (aspect * 2f);
            if (logLines)
            {
                Log.Info("SCameraControl -----> change new orthographicSize: " + size.ToString(CultureInfo.InvariantCulture));
            }
        }

        camera.OrthographicSize = size;
    }
}
