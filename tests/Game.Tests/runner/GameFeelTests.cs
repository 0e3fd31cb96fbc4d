/*
 * Runs the game scene frame by frame and reads back what the player would get: texts, colours,
 * rectangles, shadow discs and the log of sound events. Fly plays a level with the bot and calls
 * back after each flight frame, so tests sample there and assert once it returns; Tap works a
 * single control with the pointer. Tests that make their own game first ask
 * IsolatedGames.RanApart, handing over any theory arguments, and stop when it returns true.
 * Statics such as PositionSpaceSystem.Instance and BlobShadows.Current are read only after a frame
 * has run.
 */
using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

/// <summary>What the player sees and hears through a run: the count bubble and its pops, the level and progress, the sounds.</summary>
[Collection(IsolatedGames.Collection + nameof(GameFeelTests))]
public sealed class GameFeelTests
{
    /// <summary>
    /// 3840 frames, one minute of game time at 64 frames a second; it bounds the loops so that a
    /// level that never ends still lets the test finish.
    /// </summary>
    private const int MaxFrames = 64 * 60;

    /// <summary>Plays level <paramref name="index"/> (the game must not have run a frame yet) with the bot, calling <paramref name="eachFrame"/> after every frame of the flight.</summary>
    private static LevelRunRecorder.LevelRun Fly(GameHost host, GameScene scene, int index, Action? eachFrame = null)
    {
        var data = scene.MainData;
        data.currentLevel = index;
        new SceneObject("AutoplayBot", host.Scene).AddComponent<AutoplayBot>();
        var recorder = new SceneObject("LevelRunRecorder", host.Scene).AddComponent<LevelRunRecorder>();
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            host.Step();
            // The state is read after the step, so the callback sees neither the start screen and
            // run-up nor the frame in which the level ends.
            if (data.gameState == State.PlayingGame) eachFrame?.Invoke();
            if (data.gameState is State.LevelComplete or State.LevelFail) break;
        }
        return recorder.runs[0];
    }

    /// <summary>Lets the start screen come up, then presses and releases the pointer on a control, one frame each.</summary>
    private static void Tap(GameHost host, Component control)
    {
        host.RunFrames(32);
        var at = Screens.CentreOf(control);
        host.Input.FeedPointer(at, true);
        host.Step();
        host.Input.FeedPointer(at, false);
        host.Step();
    }

    [Fact]
    public void AfterEachGateTheBubbleShowsTheNewCountAndPopsThatGatesChange()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var feel = game.Scene.GameFeel;
        var bubble = game.Scene.AroundLevels.CrowdCount;
        var pairs = new List<(string Left, string Right)>();
        var pops = new List<string>();
        var bubbleAfterPop = new List<string>();

        var run = Fly(game.Host, game.Scene, 0, () =>
        {
            // Filled once, on the first flight frame, when the level exists; ordering by Z lists
            // the gates in the order the crowd reaches them.
            if (pairs.Count == 0)
                foreach (var gate in Level.Instance!.SceneObject.GetComponentsInChildren<Multiplier>(true).OrderBy(g => g.Transform.Position.Z))
                {
                    var partner = gate.GetComponent<GateLink>()!.partner!;
                    // The loop visits both gates of a pair; keeping only the one with the smaller
                    // X records each pair once, left sign first.
                    if (gate.Transform.Position.X < partner.Transform.Position.X)
                        pairs.Add((CrowdTemplates.Sign(gate.operation, gate.howMuch), CrowdTemplates.Sign(partner.operation, partner.howMuch)));
                }
            // A pop is new when the counter is ahead of the list: PopCount 1 with an empty list is
            // recorded, and on later frames 1 equals 1 and the callback returns.
            if (feel.Pop.PopCount == pops.Count) return;
            Assert.True(feel.Pop.IsShowing);
            Assert.Equal(feel.Pop.LastPop, feel.Pop.popText!.Content);
            pops.Add(feel.Pop.LastPop);
            bubbleAfterPop.Add(bubble.countText!.Content);
        });

        Assert.Equal(LevelRunRecorder.Result.won, run.result);
        Assert.Equal(pairs.Count, pops.Count);
        // The bot may take either gate, so a pop has to match one of the two signs of the pair
        // with the same index.
        for (var i = 0; i < pairs.Count; i++)
            Assert.Contains(pops[i], new[] { pairs[i].Left, pairs[i].Right });
        Assert.Equal(run.crowdAfterGates.Select(c => c.ToString()), bubbleAfterPop);
    }

    [Fact]
    public void TheStartScreenShowsTheLevelNumberWithoutTheProgressBar()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        // Index 6 is shown as LEVEL 7, since the label counts from one.
        game.Data.currentLevel = 6;
        game.RunSeconds(0.5);
        var hud = game.Scene.GameFeel.Hud;
        Assert.Equal("LEVEL 7", hud.levelText!.Content);
        Assert.True(hud.levelText.SceneObject.ActiveInHierarchy);
        Assert.False(hud.progressBar!.ActiveSelf);
    }

    [Fact]
    public void TheHudShowsTheLevelNumberAndFillsTheProgressBarAsTheCrowdFlies()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var hud = game.Scene.GameFeel.Hud;
        var seen = new List<float>();
        var run = Fly(game.Host, game.Scene, 2, () =>
        {
            if (seen.Count == 0) Assert.Equal("LEVEL 3", hud.levelText!.Content);
            Assert.True(hud.progressBar.ActiveInHierarchy);
            Assert.Equal(hud.Progress, hud.progressFill!.FillAmount);
            seen.Add(hud.Progress);
        });

        Assert.Equal(LevelRunRecorder.Result.won, run.result);
        // Samples start on the first flight frame and stop on the last one before the state
        // changes, so neither end has to be exactly 0 or 1.
        Assert.InRange(seen[0], 0f, 0.1f);
        Assert.InRange(seen[^1], 0.99f, 1f);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"the bar went back at flight frame {i}");
        // Fly stops on the very frame that ends the level, so one more is run before the bar and
        // the label must be gone.
        game.Host.Step();
        Assert.False(hud.progressBar.ActiveSelf);
        Assert.False(hud.levelText.SceneObject.ActiveSelf);
    }

    /// <summary>What a player does on the start screen, and the sound effects it must play.</summary>
    public static TheoryData<Action<GameHost, GameScene>, string[]> Plays => new()
    {
        { (host, scene) => Tap(host, scene.UIManager.tapToStartPanel.tapToPlayButton!), [GameSound.Click, GameSound.Tap] },
        {
            (host, scene) =>
            {
                scene.MainData.money = 10000;
                Tap(host, scene.UpgradeSystem.speedUpgradeButton!);
            },
            [GameSound.Click, GameSound.Purchase]
        },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void EachEventPlaysItsSoundOnceInTheFrameItHappens(Action<GameHost, GameScene> play, string[] expected)
    {
        if (IsolatedGames.RanApart(this, [play, expected])) return;

        using var game = new TestGame();
        play(game.Host, game.Scene);

        PlayedOnceInTheirFrames(game.Host.Audio.Events, expected);
    }

    /// <summary>A level (a list index) played from its start screen to its end, and the sound effects the play must make.</summary>
    public static TheoryData<int, AutoplayBot.PlayerModel, string[]> Flights => new()
    {
        { 0, AutoplayBot.PlayerModel.Best, [GameSound.Tap, GameSound.GateGain, GameSound.Landing, GameSound.Finish] },
        { 5, AutoplayBot.PlayerModel.NeverSteer, [GameSound.GateLoss, GameSound.KnockOut] },
        { 3, AutoplayBot.PlayerModel.Best, [GameSound.RockImpact, GameSound.KnockOut] },
    };

    /// <summary>The plays are those of <see cref="LevelPlays"/>, which other tests read too.</summary>
    [Theory]
    [MemberData(nameof(Flights))]
    public void EachEventOfALevelPlaysItsSoundOnceInTheFrameItHappens(int index, AutoplayBot.PlayerModel model, string[] expected) =>
        PlayedOnceInTheirFrames(LevelPlays.Played(LevelPlays.Of(index, model)).Sounds, expected);

    /// <summary>Every expected effect played, in frame order, none twice in a frame, and nothing but the game's own effects.</summary>
    private static void PlayedOnceInTheirFrames(IReadOnlyList<Audio.SoundEvent> events, string[] expected)
    {
        // Only presence is asked of the expected names, not their order or number; further events
        // may occur as long as GameSound.All lists them.
        foreach (var name in expected)
            Assert.True(events.Any(e => e.Name == name), $"{name} never played: {string.Join(",", events.Select(e => e.Name).Distinct())}");
        for (var i = 1; i < events.Count; i++)
        {
            // Frame numbers may repeat but not fall. Click then Tap in frame 33 passes, while
            // Click twice in a row in frame 33 fails.
            Assert.True(events[i].Frame >= events[i - 1].Frame);
            Assert.False(events[i].Frame == events[i - 1].Frame && events[i].Name == events[i - 1].Name,
                $"{events[i].Name} played twice in frame {events[i].Frame}");
        }
        Assert.All(events, e => Assert.Contains(e.Name, GameSound.All));
    }

    [Fact]
    public void TheSoundAndMusicSwitchesSilenceTheGameAndAreRememberedAcrossRuns()
    {
        if (IsolatedGames.RanApart(this)) return;

        var store = new MemoryPrefsStore();
        using (var game = new TestGame(store: store))
        {
            var screens = new Screens(game);
            game.Host.Step();
            Assert.True(game.Host.Audio.SoundOn);
            Assert.True(game.Host.Audio.MusicOn);
            var parts = game.Scene.GameFeel;
            // The handlers flip the present state: on becomes off here, and the same sound call
            // turns it on again in the second game, which shares the store.
            parts.Sound.OnClick_ChangeSoundState();
            parts.Sound.OnClick_ChangeMusicState();
            screens.Tap(screens.UI.tapToStartPanel.tapToPlayButton!);

            // The same tap with sound on logs a click and a tap effect, so an empty list shows
            // that muted effects are not recorded at all.
            Assert.Empty(game.Host.Audio.Events);
            Assert.False(game.Host.Audio.MusicOn);
            Assert.Equal(GameFeelBuilder.SwitchOff, parts.SoundSwitch.GetComponent<Image>()!.Color);
        }

        using (var game = new TestGame(store: store))
        {
            game.Host.Step();
            Assert.False(game.Host.Audio.SoundOn);
            Assert.False(game.Host.Audio.MusicOn);
            game.Scene.GameFeel.Sound.OnClick_ChangeSoundState();
            game.Flow.OnClick_TapToStart();
            Assert.Equal(1, game.Host.Audio.Counts[GameSound.Tap]);
        }
    }

    /// <summary>
    /// Thirty units from -15 to 15 make five zones of 6, with borders at -9, -3, 3 and 9. So -9.1
    /// pays 1, -8.9 pays 2 and 0, in the middle zone, pays 3, while -20 and 40 lie outside and take
    /// the nearest end zone.
    /// </summary>
    [Theory]
    [InlineData(-20f, 1)]
    [InlineData(-15f, 1)]
    [InlineData(-9.1f, 1)]
    [InlineData(-8.9f, 2)]
    [InlineData(0f, 3)]
    [InlineData(14.9f, 5)]
    [InlineData(40f, 5)]
    public void AFinishOfThirtyInFiveStepsPaysByTheSixUnitZoneUnderTheFollower(float z, int multiplier)
    {
        if (IsolatedGames.RanApart(this, [z, multiplier])) return;

        using var host = new GameHost(new FixedClock());
        var finish = new SceneObject("Finish").AddComponent<FinishZones>();
        // The zone limits are relative to this position, hence the 100 added to z below. The
        // follower's X and Y differ from the finish's, so only Z may decide.
        finish.Transform.Position = new System.Numerics.Vector3(3f, -3f, 100f);
        (finish.nearZ, finish.farZ) = (-15f, 15f);
        Assert.Equal(multiplier, finish.MultiplierAt(new System.Numerics.Vector3(-40f, 0f, 100f + z)));
    }

    [Fact]
    public void EveryWinnerPaysItsEarningsTimesTheZoneItLandsInAndTheCoinsFly()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var before = 0d;
        // Minus one means not paid yet and keeps the loop going; if the level is never won it
        // stays so and cannot equal the expected sum of 0.
        var paid = -1d;
        var expected = 0d;
        game.Data.currentLevel = 0;
        new SceneObject("AutoplayBot", game.Host.Scene).AddComponent<AutoplayBot>();
        for (var frame = 0; frame < MaxFrames && paid < 0; frame++)
        {
            // Read before every step, so the difference is what the completing frame alone paid.
            // Fly would not do here, as its callback is skipped in that frame.
            before = game.Data.money;
            game.Host.Step();
            if (game.Data.gameState != State.LevelComplete) continue;
            paid = game.Data.money - before;
            var crowd = PositionSpaceSystem.Instance!;
            foreach (var follower in crowd.followersList)
                expected += game.Data.GetEarningsValue() * crowd.finishZones!.MultiplierAt(follower.Transform.Position);
        }

        Assert.Equal(expected, paid);
        // With the whole crowd in the first zone the pay would equal earnings times the count, so
        // a strictly greater sum needs a multiplier of at least 2 somewhere.
        Assert.True(paid > game.Data.GetEarningsValue() * PositionSpaceSystem.Instance!.countFollowers, "nobody landed past the first zone");
        Assert.Contains(SceneObject.FindObjectsOfType<Transform>(), t => t.SceneObject.Name.StartsWith("BurstCoin", StringComparison.Ordinal));
        Assert.Equal(1, game.Host.Audio.Counts[GameSound.Coins]);
    }

    [Fact]
    public void TheHeroAtTheTipWearsACrownAndACapeThatTheFollowersDoNot()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.Host.Step();
        // The crowd's own transform is the hero and its mark is a child, so the followers are
        // searched for a child of the same name.
        var hero = PositionSpaceSystem.Instance!.Transform;
        var mark = hero.Find("HeroMark")!;
        Assert.Equal(HeroBuilder.CrownColor, mark.Find("Crown")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(HeroBuilder.CapeColor, mark.Find("Cape")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.All(PositionSpaceSystem.Instance.followersList, f => Assert.Null(f.Transform.Find("HeroMark")));
    }

    /// <summary>The start screen's controls in screen pixels do not overlap, and none touches the screen's edges.</summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(320, 480)]
    [InlineData(1080, 2400)]
    public void TheStartScreenKeepsItsControlsApartAndOffTheEdgesAtAnyShape(int width, int height)
    {
        if (IsolatedGames.RanApart(this, [width, height])) return;

        using var game = new TestGame();
        game.Host.Screen.SetSize(width, height);
        game.RunSeconds(0.5);
        var ui = game.Scene.UIManager;
        var upgrades = game.Scene.UpgradeSystem;
        var controls = new List<Component>
        {
            ui.tapToStartPanel.tapToPlayButton!, upgrades.netUpgradeButton!, upgrades.speedUpgradeButton!, upgrades.earningUpgradeButton!,
            ui.playerStatusPanel.moneyArea!.Transform, ui.playerStatusPanel.settingsArea!.Transform,
        };
        controls.AddRange(ui.GetComponentsInChildren<Button>().Where(b => b.Name.EndsWith("SceneButton", StringComparison.Ordinal)));
        var rects = controls.Select(c => ((RectTransform)c.Transform).ScreenRect).ToArray();
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            // Strict on all four sides: a control at X 0, or one that ends exactly at the width,
            // fails.
            Assert.True(r.X > 0 && r.Y > 0 && r.X + r.Width < width && r.Y + r.Height < height, $"{controls[i].Name} at {r} touches the edge of {width}x{height}");
            for (var j = i + 1; j < rects.Length; j++)
                Assert.False(r.Overlaps(rects[j]), $"{controls[i].Name} {r} covers {controls[j].Name} {rects[j]}");
        }
    }

    [Fact]
    public void GatesFarDownTheTrackFadeWhileTheNextPairStaysAtFullStrength()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        game.RunSeconds(0.25);
        var camera = Camera.Main!.Transform.Position;
        var gates = Level.Instance!.SceneObject.GetComponentsInChildren<GateFade>()
            .OrderBy(g => System.Numerics.Vector3.Distance(camera, g.Transform.Position)).ToArray();
        var nearest = gates[0];
        var farthest = gates[^1];
        // The sample has to lie beyond its far distance, or the fully faded values below would not
        // apply.
        Assert.True(System.Numerics.Vector3.Distance(camera, farthest.Transform.Position) > farthest.far);

        Assert.InRange(nearest.panel!.Material!.Color.a, 0.5f, 0.55f);
        // A panel at full strength has alpha 0.55 and a label 1, so the faded values are those
        // times farShare: a share of 0.2 would give 0.11 and 0.2.
        Assert.Equal(0.55f * farthest.farShare, farthest.panel!.Material!.Color.a, 3);
        Assert.Equal(farthest.farShare, farthest.label!.Color.a, 3);
    }

    [Fact]
    public void EveryFollowerOverTheLaneCastsOneShadowStraightDownOnIt()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var checks = 0;
        var watching = false;
        Fly(game.Host, game.Scene, 0, () =>
        {
            // Watch as the frame is drawn, after the shadows took their places for it.
            if (!watching) game.Host.Render += Check;
            // Check stays subscribed after the first flight frame; without the flag each frame
            // would add it again.
            watching = true;
        });
        // Keeps the test from passing on few or no samples, as Check asserts nothing outside the
        // flight or between its sampled frames.
        Assert.True(checks > 10);

        void Check(GameHost host)
        {
            // Samples every 64th frame, about once a second. The state is asked again because
            // Check remains subscribed once the flight is over.
            if (game.Data.gameState != State.PlayingGame || host.Time.FrameCount % 64 != 0) return;
            var shadows = BlobShadows.Current!;
            var level = shadows.Transform.Position;
            // Positions are relative to the shadows' own, so the lane runs halfWidth to either
            // side and from 0 to length ahead; followers outside it must add no disc.
            var over = PositionSpaceSystem.Instance!.followersList.Select(f => f.Transform.Position - level)
                .Where(p => MathF.Abs(p.X) <= shadows.halfWidth && p.Z >= 0f && p.Z <= shadows.length && p.Y > shadows.surfaceY).ToList();
            var shown = shadows.Transform.Children.Where(c => c.SceneObject.Name == "Shadow" && c.SceneObject.ActiveSelf)
                .Select(c => c.Position - level).ToList();
            // Equal counts rule out spare discs; the checks below want discs 0.02 above the
            // surface and one within 0.001 of each follower in X and Z.
            Assert.Equal(over.Count, shown.Count);
            Assert.All(shown, p => Assert.Equal(shadows.surfaceY + 0.02f, p.Y, 3));
            Assert.All(over, p => Assert.Contains(shown, s => MathF.Abs(s.X - p.X) < 1e-3f && MathF.Abs(s.Z - p.Z) < 1e-3f));
            checks++;
        }
    }

    [Fact]
    public void AGateTakingReservedCopiesMakesNoShadowDiscInItsFrame()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var gates = 0;
        // Minus one marks that no earlier flight frame has been seen, so the first one only stores
        // its counts.
        var discs = -1;
        var crowd = -1;
        Fly(game.Host, game.Scene, 0, () =>
        {
            var formation = PositionSpaceSystem.Instance!;
            var shadows = BlobShadows.Current!;
            // Counts discs by material whether shown or not, so showing a hidden disc leaves the
            // number as it is and only making one raises it.
            var now = shadows.Transform.Children.Count(c => c.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial == shadows.shadowMaterial);
            // A larger crowd than a frame ago means a gate was taken. If it grows from 5 to 15
            // with 20 discs before, there must be 20 now as well.
            if (crowd >= 0 && formation.countFollowers > crowd)
            {
                gates++;
                Assert.Equal(discs, now);
            }
            discs = now;
            crowd = formation.countFollowers;
        });
        Assert.True(gates > 0);
    }
}
