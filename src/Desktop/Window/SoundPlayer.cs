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
    /// <summary>Frames in each of the music stream's two buffers: about 0.19 s, so a slow frame cannot starve it.</summary>
    private const int StreamFrames = 4096;

    private readonly short[] _chunk = new short[StreamFrames];
    private MusicFeed? _feed;
    private AudioStream _music;
    private bool _musicStarted;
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
        // The music is a stream fed from the loop as it plays: a sound started again each time it ends leaves a gap.
        _feed = new MusicFeed(Pcm(SoundSynth.Music()));
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _music = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        Raylib.SetAudioStreamVolume(_music, 0.5f);
        _audio.Played += _play;
    }

    /// <summary>Keeps the music stream fed while it is switched on, and pauses it where it is when it is switched off.</summary>
    public void Update()
    {
        if (!_ready) return;
        if (!_audio.MusicOn)
        {
            if (Raylib.IsAudioStreamPlaying(_music)) Raylib.PauseAudioStream(_music);
            return;
        }
        // Each call refills one played-out buffer; there are two.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_music); i++)
        {
            _feed!.Fill(_chunk);
            fixed (short* data = _chunk) Raylib.UpdateAudioStream(_music, data, StreamFrames);
        }
        if (Raylib.IsAudioStreamPlaying(_music)) return;
        if (_musicStarted) Raylib.ResumeAudioStream(_music);
        else Raylib.PlayAudioStream(_music);
        _musicStarted = true;
    }

    private void Play(Audio.SoundEvent played)
    {
        if (_effects.TryGetValue(played.Name, out var sound)) Raylib.PlaySound(sound);
    }

    private static short[] Pcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private static Sound Load(float[] samples)
    {
        var pcm = Pcm(samples);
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
        Raylib.UnloadAudioStream(_music);
        Raylib.CloseAudioDevice();
    }
}
