using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tilefall.Engine;

namespace Tilefall.Desktop;

/// <summary>
/// Plays the engine's mix on the sound device. Raylib plays one stream whose frames the device's thread asks the
/// game's <see cref="Mixer"/> for, so what a player hears is the mix the headless host's recording makes: the same
/// voices, copies, fades, master gain and limiter. Raylib only converts the stream to the device's rate and scales
/// it by the stream's fixed pan level (quieter, never louder).
/// </summary>
sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // The device's thread calls a plain function; there is one sound device, so one mixer for it.
    static Mixer? s_playing;

    readonly Mixer _mixer = new(Mixer.DefaultRate, makeClips: false);
    AudioStream _stream;

    RaylibAudio() { }

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; playing silently.");
            return null;
        }
        var audio = new RaylibAudio();
        audio._stream = Raylib.LoadAudioStream(Mixer.DefaultRate, 32, 2);
        s_playing = audio._mixer;
        Raylib.SetAudioStreamCallback(audio._stream, &Fill);
        Raylib.PlayAudioStream(audio._stream);
        log.Info("Sound device opened.");
        return audio;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (s_playing is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch
        {
            // Nothing may escape into the device's thread; a broken mix is silence, not a crash.
            output.Clear();
        }
    }

    public int Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, 0f);

    public int Play(AudioClip clip, float volume, bool loop, float fadeIn)
    {
        // The device's thread never synthesizes: a clip is made here, on the game's thread, before it plays.
        _ = clip.Samples;
        return _mixer.Play(clip, volume, loop, fadeIn);
    }

    public void Stop(int voice) => _mixer.Stop(voice);
    public void Stop(int voice, float fadeOut) => _mixer.Stop(voice, fadeOut);
    public void SetPaused(int voice, bool paused) => _mixer.SetPaused(voice, paused);
    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);
    public bool IsPlaying(int voice) => _mixer.IsPlaying(voice);
    public void Update(float dt) => _mixer.EndFrame();

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        s_playing = null;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
