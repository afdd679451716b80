/*
 * Starts the audio device twice and checks that, on a machine without sound, the silent backend is
 * left in place and the no-device message is logged a single time.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class AudioDeviceTests
{
    [Fact]
    public void Without_a_device_the_game_runs_silent_and_says_so_once()
    {
        var lines = new List<string>();
        // The event may be raised from another thread, hence the lock.
        void Listen(string message, string stack, LogType type) { lock (lines) lines.Add(message); }
        Log.MessageReceivedThreaded += Listen;
        try
        {
            Audio.StartDevice();
            Audio.StartDevice();
            if (Audio.Backend is RaylibAudioBackend) return; // this machine has sound
            Assert.IsType<SilentAudioBackend>(Audio.Backend);
            Assert.Single(lines, l => l == Audio.NoDeviceMessage);
        }
        finally
        {
            Log.MessageReceivedThreaded -= Listen;
            Audio.Close();
        }
    }
}
