using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// --headless: the engine's headless host under the run loop. No window and no sound; the clock
/// moves exactly 1/60 s per frame, so a replay gives the same frames on every machine.
/// </summary>
internal sealed class HeadlessRunHost : IRunHost
{
    private readonly DesktopOptions _options;
    private HeadlessHost _host = null!;

    public HeadlessRunHost(DesktopOptions options)
    {
        _options = options;
    }

    public IReadOnlyList<string> PlayedSounds => _host.Audio.PlayedClipNames;

    public IReadOnlyList<float> PlayedPitches => _host.Audio.PlayedPitches;

    public ScreenRect? NoticeRect => null;

    public bool CloseRequested => false;

    public RgbImage? LastPicture => null;

    public int? Open() => null;

    // A headless run leaves the player's data folder alone unless it is given one.
    public string PrepareDataDirectory() =>
        _options.DataDirectory is null ? "" : RunSupport.PrepareDataDirectory(_options.DataDirectory);

    public Engine CreateEngine(string dataDirectory, IPreferenceStore prefs)
    {
        _host = new HeadlessHost(null, _options.Width, _options.Height, prefs);
        _host.Engine.Host = new HostInfo { IsDevelopmentHost = true, DataDirectory = dataDirectory };
        _host.Engine.DesktopStore = RunSupport.OpenDesktopStore(_options.PrefsPath);
        return _host.Engine;
    }

    public void PollInput(bool scripted)
    {
    }

    public void RunFrame(bool keepPicture) => _host.RunFrame();

    public void Present()
    {
    }

    public void Dispose()
    {
    }
}
