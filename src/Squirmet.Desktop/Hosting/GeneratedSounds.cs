using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Squirmet.Platform.Audio;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// The feedback sounds, generated in code when the window opens: a short tick, a rising two-note
/// chime and a low buzz. Where no audio device opens, nothing plays and the game runs silently.
/// </summary>
public sealed unsafe class GeneratedSounds : IFeedbackSounds, IDisposable
{
    private const int SampleRate = 44100;
    private readonly Sound[] _sounds;

    private GeneratedSounds(Sound[] sounds) => _sounds = sounds;

    /// <summary>Opens the audio device and makes the sounds; null (silent) when there is no device.</summary>
    public static GeneratedSounds? Open()
    {
        QuietAlsa();
        // raylib's own warning about a missing device goes to standard output; the log says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Line("No audio device: the game runs without sound.");
            return null;
        }
        var sounds = new Sound[3];
        sounds[(int)FeedbackSound.Tick] = Make(Tick());
        sounds[(int)FeedbackSound.Chime] = Make(Chime());
        sounds[(int)FeedbackSound.Buzz] = Make(Buzz());
        return new GeneratedSounds(sounds);
    }

    /// <summary>
    /// On Linux the sound library prints its complaints about a missing sound card to standard error;
    /// the missing device is reported once in the log instead.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    public void Play(FeedbackSound sound) => Raylib.PlaySound(_sounds[(int)sound]);

    public void Dispose()
    {
        foreach (var s in _sounds) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }

    /// <summary>A bright click that dies away in a few hundredths of a second.</summary>
    private static short[] Tick() => Render(0.035f, t => MathF.Sin(2f * MathF.PI * 1900f * t) * MathF.Exp(-t * 140f) * 0.5f);

    /// <summary>Two bell-like notes a fourth apart, the second one held.</summary>
    private static short[] Chime() => Render(0.45f, t =>
    {
        float first = Bell(t, 1046.5f) * (t < 0.12f ? 1f : 0f);
        float second = t >= 0.1f ? Bell(t - 0.1f, 1396.9f) : 0f;
        return (first + second) * 0.35f;
    });

    /// <summary>A low, rough tone: a clipped sine with a flutter.</summary>
    private static short[] Buzz() => Render(0.2f, t =>
    {
        float tone = Math.Clamp(MathF.Sin(2f * MathF.PI * 130f * t) * 3f, -1f, 1f);
        float flutter = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 28f * t);
        float envelope = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 9f);
        return tone * flutter * envelope * 0.28f;
    });

    private static float Bell(float t, float frequency) =>
        (MathF.Sin(2f * MathF.PI * frequency * t) + 0.3f * MathF.Sin(4f * MathF.PI * frequency * t)) * MathF.Exp(-t * 9f) * MathF.Min(1f, t * 400f);

    private static short[] Render(float seconds, Func<float, float> wave)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)(Math.Clamp(wave(i / (float)SampleRate), -1f, 1f) * short.MaxValue);
        return samples;
    }

    private static Sound Make(short[] samples)
    {
        fixed (short* data = samples)
        {
            // raylib copies the samples into the sound's own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
