using Raylib_cs;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Plays the engine's sound effects and music loop through raylib's audio in the window. Without an audio device (a
/// server, Xvfb) the game runs silent and says so in one log line.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private readonly Audio _audio;
    private readonly Dictionary<string, Sound> _effects = new(StringComparer.Ordinal);
    private readonly Action<Audio.SoundEvent> _play;
    private Sound _music;
    private bool _ready;

    public SoundPlayer(Audio audio, Logger log)
    {
        _audio = audio;
        _play = Play;
        // raylib warns on standard output when there is no device; that stream carries only the run report.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device: the game runs silent.");
            return;
        }
        _ready = true;
        foreach (var name in GameSound.All) _effects[name] = Load(SoundSynth.Effect(name));
        _music = Load(SoundSynth.Music());
        Raylib.SetSoundVolume(_music, 0.5f);
        _audio.Played += _play;
    }

    /// <summary>Keeps the music loop going while it is switched on, and stops it when it is switched off.</summary>
    public void Update()
    {
        if (!_ready) return;
        var playing = Raylib.IsSoundPlaying(_music);
        if (_audio.MusicOn && !playing) Raylib.PlaySound(_music);
        else if (!_audio.MusicOn && playing) Raylib.StopSound(_music);
    }

    private void Play(Audio.SoundEvent played)
    {
        if (_effects.TryGetValue(played.Name, out var sound)) Raylib.PlaySound(sound);
    }

    private static Sound Load(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound's own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        _audio.Played -= _play;
        foreach (var sound in _effects.Values) Raylib.UnloadSound(sound);
        Raylib.UnloadSound(_music);
        Raylib.CloseAudioDevice();
    }
}
