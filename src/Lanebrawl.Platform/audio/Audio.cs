namespace Lanebrawl.Platform.Audio;

/// <summary>
/// The one entry audio sources play through. Silent until a host starts the device;
/// a machine without one (a server, a test run) keeps the silent recorder.
/// </summary>
public static class Audio
{
    public const string NoDeviceMessage = "audio: no audio device, the game runs silent";

    // The device is looked for once a run: a machine without one does not grow one.
    private static readonly WorldLocal<bool> NoDevice = new();

    private static readonly WorldLocal<IAudioBackend> BackendLocal = new(() => new SilentAudioBackend());
    public static IAudioBackend Backend { get => BackendLocal.Value; set => BackendLocal.Value = value; }

    /// <summary>The recorder, while the game runs silent.</summary>
    public static SilentAudioBackend? Silent => Backend as SilentAudioBackend;

    /// <summary>Opens the sound device for a windowed run; without one, stays silent and says so once.</summary>
    public static void StartDevice()
    {
        if (Backend is RaylibAudioBackend || NoDevice.Value) return;
        var device = RaylibAudioBackend.TryOpen();
        if (device is not null)
        {
            Backend = device;
            return;
        }
        NoDevice.Value = true;
        Log.Info(NoDeviceMessage);
    }

    /// <summary>Closes the device (or clears the recorder) and goes back to silence.</summary>
    public static void Close()
    {
        Backend.Close();
        Backend = new SilentAudioBackend();
    }
}
