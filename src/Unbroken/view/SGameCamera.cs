using System.Globalization;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// Fits the camera at start so the design width of the play area always fits across the
/// screen: on a narrow screen the orthographic size grows, on a wide one it stays as authored.
/// A desktop window can be resized, so a change of the screen size fits it again, quietly.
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
    private int _fittedWidth;
    private int _fittedHeight;

    public override void Start()
    {
        Fit(logLines: true);
    }

    public override void Update()
    {
        if (Engine.ScreenWidth != _fittedWidth || Engine.ScreenHeight != _fittedHeight)
        {
            Refit();
        }
    }

    /// <summary>Runs the fit again from the authored size, without the start-up log lines.</summary>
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

        _fittedWidth = Engine.ScreenWidth;
        _fittedHeight = Engine.ScreenHeight;
        float screenWidth = _fittedWidth;
        float screenHeight = _fittedHeight;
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
