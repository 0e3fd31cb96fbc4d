/*
 * Records a short game run, plays it back and requires both runs to leave the same text trace,
 * then damages recordings and checks how they are refused. Record drives a host with uneven frame
 * times, outside input and a script that feeds the pointer, and returns the file bytes with the
 * trace. Parse turns the bytes into a ReplayFile, from which Replay takes the seed, screen size,
 * prefs, times and input for a second host. InputTrace runs in both hosts, so one string
 * comparison covers input, time, screen size and pauses in order.
 */
using System.Numerics;
using System.Text;

namespace SkyCrowd.Platform.Tests;

public class ReplayTests
{
    /// <summary>Reads everything the input offers each frame, with the time, into one text.</summary>
    private sealed class InputTrace : Script
    {
        public readonly StringBuilder Seen = new();

        protected internal override void Update()
        {
            var input = SceneObject.Scene!.Host!.Input;
            // The R format writes floats so that they parse back to the same value, which makes
            // even a last-bit difference between the two runs visible.
            Seen.Append($"{Time.Now:R}|{input.MousePosition.X:R},{input.MousePosition.Y:R}|{input.GetMouseButtonDown(0)}{input.GetMouseButton(0)}{input.GetMouseButtonUp(0)}")
                .Append($"|{input.GetKey(Key.A)}{input.GetKeyDown(Key.Space)}|{input.MouseScrollDelta.Y:R}|{input.MouseDelta.X:R}|{input.InputString}|{input.TouchCount}");
            for (var i = 0; i < input.TouchCount; i++) Seen.Append($"/{input.GetTouch(i).Phase}");
            var screen = SceneObject.Scene.Host.Screen;
            Seen.Append($"|{screen.Width}x{screen.Height}\n");
        }

        protected internal override void OnApplicationPause(bool paused) => Seen.Append($"pause {paused}\n");
    }

    /// <summary>Drags the pointer at random during its Update, as the autoplay bot does.</summary>
    private sealed class RandomDragger : Script
    {
        /// <summary>
        /// Feeds input from inside a frame, so the recorder has to catch calls made by scripts as
        /// well as those made between steps. The numbers come from the host's seeded generator, and
        /// the button is down in about 60% of the frames.
        /// </summary>
        protected internal override void Update()
        {
            var host = SceneObject.Scene!.Host!;
            host.Input.FeedPointer(new Vector2(host.Random.Range(0f, 500f), host.Random.Range(0f, 900f)), host.Random.Value > 0.4f);
        }
    }

    /// <summary>A window's uneven frames.</summary>
    private sealed class UnevenClock : GameClock
    {
        private int _n;
        /// <summary>
        /// The second _n is already incremented, so the first results are 0.010000001 and
        /// 0.017000002. The tiny term keeps the deltas distinct when the cycle of five restarts, so
        /// a file that rounded them would change the replayed times.
        /// </summary>
        public override double NextFrameDelta() => 0.01 + 0.007 * (_n++ % 5) + 1e-9 * _n;
    }

    private static byte[] Record(Action<GameHost, InputRecorder, int> feed, int frames, out string trace)
    {
        // The host and the recorder must share this one instance, so that the recorder writes the
        // very deltas the host ran with.
        var clock = new RecordingClock(new UnevenClock());
        using var host = new GameHost(clock, seed: 5) { RethrowScriptErrors = true };
        // The prefs have to be set before the header is built, because the header takes its
        // snapshot of them at that point.
        host.Prefs.SetInt("level", 3);
        host.Prefs.SetFloat("volume", 0.3f);
        host.Prefs.SetString("money", "12.5");
        var stream = new MemoryStream();
        var header = new ReplayHeader("1.2.3", 5, host.Screen.Width, host.Screen.Height, new Dictionary<string, string> { ["level"] = "3" },
            ReplayHeader.Snapshot(host.Prefs));
        using var recorder = new InputRecorder(host, clock, stream, header);
        var traceScript = new SceneObject("Trace", host.Scene).AddComponent<InputTrace>();
        new SceneObject("Bot", host.Scene).AddComponent<RandomDragger>();
        for (var i = 0; i < frames; i++)
        {
            // Fed before the step, so input given for index i belongs to frame i.
            feed(host, recorder, i);
            host.Step();
        }
        // Has to come before the bytes are taken, so that the recording is closed with its end
        // line, without which a file counts as cut short.
        recorder.Finish();
        trace = traceScript.Seen.ToString();
        return stream.ToArray();
    }

    private static string Replay(ReplayFile file)
    {
        using var host = new GameHost(new ReplayClock(file), file.Header.Seed) { RethrowScriptErrors = true };
        // Size and prefs must be in place before the first step, since the trace writes the screen
        // size in each frame.
        host.Screen.SetSize(file.Header.Width, file.Header.Height);
        file.Header.RestorePrefs(host.Prefs);
        using var replayer = new InputReplayer(host, file);
        var trace = new SceneObject("Trace", host.Scene).AddComponent<InputTrace>();
        // Disabled so that the pointer comes from the file alone; a running bot would feed
        // positions of its own on top of the recorded ones.
        new SceneObject("Bot", host.Scene).AddComponent<RandomDragger>().Enabled = false;
        while (!replayer.IsOver) host.Step();
        Assert.Equal(3, host.Prefs.GetInt("level"));
        Assert.Equal(0.3f, host.Prefs.GetFloat("volume"));
        Assert.Equal("12.5", host.Prefs.GetString("money"));
        return trace.Seen.ToString();
    }

    /// <summary>
    /// Splitting leaves an empty string after the final newline, which the filter drops. The first
    /// line stays even when empty, so the result has at least one line.
    /// </summary>
    private static ReplayFile Parse(byte[] bytes) =>
        ReplayFile.Parse("run.replay", Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.None).Where((l, i) => l.Length > 0 || i == 0).ToArray());

    /// <summary>
    /// Plays the part of a window that delivers events between frames. The last event comes at
    /// frame 16, so a run needs at least 17 frames to include them all.
    /// </summary>
    private static void WindowLikeFeeds(GameHost host, InputRecorder recorder, int frame)
    {
        if (frame == 3) host.Input.FeedKey(Key.A, true);
        if (frame == 9) host.Input.FeedKey(Key.A, false);
        if (frame == 5) host.Input.FeedScroll(new Vector2(0, 1.25f));
        // The accent, quote and newline test the escaping: an unescaped newline would split the
        // frame's line in the file.
        if (frame == 6) host.Input.FeedText("hé\"\n");
        if (frame == 13) host.Input.FeedMouseMotion(new Vector2(3.5f, -2f));
        // One touch ends by lifting and the other by cancelling, so both endings reach the trace
        // through their phases.
        if (frame == 7) host.Input.FeedTouch(4, new Vector2(10.1f, 20.2f), true);
        if (frame == 8) host.Input.FeedTouch(4, new Vector2(11.1f, 21.2f), false);
        if (frame == 10) host.Input.FeedTouch(2, new Vector2(1, 2), true);
        if (frame == 11) host.Input.FeedTouchCancel(2);
        if (frame == 12) host.Screen.SetSize(1280, 720);
        if (frame == 14)
        {
            // Host and recorder are told separately. Pause and resume fall between the same two
            // frames, so the replay must deliver both, in that order, before the next frame.
            host.Pause(true);
            recorder.NotePause(true);
            host.Pause(false);
            recorder.NotePause(false);
        }
        if (frame == 15) host.Input.FeedKey(Key.Space, true);
        if (frame == 16) host.Input.FeedKey(Key.Space, false);
    }

    [Fact]
    public void AReplayFeedsTheRecordedInputAndTimeSoTheGameSeesTheSameFrames()
    {
        var bytes = Record(WindowLikeFeeds, 40, out var recorded);
        var file = Parse(bytes);
        Assert.Equal(40, file.Frames.Count);
        Assert.Equal("1.2.3", file.Header.Version);
        Assert.Equal("3", file.Header.Info["level"]);
        Assert.Equal(recorded, Replay(file));
        // Equal traces would also result if both runs had missed the resize or the pause, so these
        // check that the events really occurred.
        Assert.Contains("1280x720", recorded);
        Assert.Contains("pause True", recorded);
    }

    public static TheoryData<string, Func<string[], string[]>, string> BadFiles() => new()
    {
        { "empty", _ => [], "is empty" },
        { "not json", l => ["{nope", .. l[1..]], "line 1" },
        { "another game's file", l => ["{\"replay\":\"other\"}", .. l[1..]], "not a SkyCrowd replay" },
        { "cut short", l => l[..^1], "cut short" },
        { "cut mid-line", l => [.. l[..^2], l[^2][..(l[^2].Length / 2)]], "line" },
        { "a frame missing", l => [l[0], .. l[2..]], "frame 1 where frame 0 was expected" },
        { "an end that disagrees", l => [.. l[..^1], "{\"end\":3}"], "says 3 frames" },
        { "text after the end", l => [.. l, "{\"f\":99}"], "after the end line" },
        { "an unknown event", l => [l[0], "{\"f\":0,\"dt\":0.01,\"in\":[[\"zz\",1]]}", .. l[2..]], "\"zz\" is unknown" },
        { "an unknown key", l => [l[0], "{\"f\":0,\"dt\":0.01,\"in\":[[\"k\",\"Hyper\",true]]}", .. l[2..]], "key \"Hyper\"" },
        { "a bad delta", l => [l[0], "{\"f\":0,\"dt\":-1,\"in\":[]}", .. l[2..]], "delta" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ADamagedOrForeignReplayIsRefusedWithTheLineAndTheReason(string name, Func<string[], string[]> damage, string reason)
    {
        // The final newline is trimmed first; otherwise the last element would be an empty string
        // and not the end line the changes count on.
        var lines = Encoding.UTF8.GetString(Record((_, _, _) => { }, 6, out _)).TrimEnd('\n').Split('\n');
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(name, damage(lines)));
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("Replay file " + name, e.Message);
    }

    [Fact]
    public void MissingEmptyAndSpecialFilesAreRefusedWithoutReadingThem()
    {
        var folder = Directory.CreateTempSubdirectory("replay");
        try
        {
            Assert.Contains("does not exist", Assert.Throws<ReplayFileException>(() => ReplayFile.Load(Path.Combine(folder.FullName, "none"))).Message);
            var empty = Path.Combine(folder.FullName, "empty");
            File.WriteAllText(empty, "");
            // An empty file gets the same message as a device, so the check covers length as well
            // as existence. Reading /dev/zero would not come to an end, so it must be refused
            // before any read.
            Assert.Contains("not a regular file", Assert.Throws<ReplayFileException>(() => ReplayFile.Load(empty)).Message);
            Assert.Contains("not a regular file", Assert.Throws<ReplayFileException>(() => ReplayFile.Load("/dev/zero")).Message);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
