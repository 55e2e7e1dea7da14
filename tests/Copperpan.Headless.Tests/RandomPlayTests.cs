/*
 * Plays long seeded sessions of random actions and examines the game after each one. The test
 * method seeds its own generator and the game's, picks a starting save and calls Monkey.Act
 * repeatedly. Act rolls an action, then CheckLog reads the new log entries and CheckLive compares
 * scene and save. Leaving for the background or restarting also compares the timers and the cash
 * or a snapshot from before with what comes back. Restart replaces the Game property, so code here
 * must go through that property and not hold on to an earlier host.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Views;
using Xunit.Abstractions;

namespace Copperpan.Headless.Tests;

/// <summary>
/// A monkey on the real game scene: with a fixed seed it clicks whatever a player could click
/// (once, twice in a frame, or twice a few frames apart), scrolls, lets frames of varying length
/// run, presses Esc, leaves for the background and comes back with the wall clock moved (forward
/// by seconds to hours, or back by minutes), quits and starts again on the same store, sometimes
/// with cash, diamonds or boost items slipped into the save, and watches or closes the videos it
/// opens. Nothing may log an error; the saved game must load cleanly and come back as it was
/// saved, with the time away taken off its timers once; the live game must stay sound (finite,
/// non-negative amounts, levels from 1, floors numbered in order, labels that match the record,
/// one manager per seat, managed locations at work).
/// </summary>
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Actions per run, not frames, since one action may play hundreds of frames. The late game
    /// gets two thirds of them, 1000.
    /// </summary>
    private const int Steps = 1500;
    private const int HistoryShown = 40;

    /// <summary>The game the monkey starts from.</summary>
    public enum Start
    {
        /// <summary>
        /// No save is prepared for this start, so the load must report Created. The other two must
        /// report Loaded.
        /// </summary>
        NewGame,
        Demo,

        /// <summary>Two floors short of the top behind a barrier, rich, every location managed.</summary>
        LateGame,
    }

    /// <summary>
    /// Each row is a session that can be replayed from its seed. Rows 1 and 4 begin alike and part
    /// ways through the seed alone.
    /// </summary>
    [Theory]
    [InlineData(1, Start.NewGame)]
    [InlineData(2, Start.Demo)]
    [InlineData(3, Start.LateGame)]
    [InlineData(4, Start.NewGame)]
    public void RandomPlayLogsNoErrorAndKeepsTheSaveSound(int seed, Start start)
    {
        // Two generators need the seed: this one picks the actions, and Rng serves the game's own
        // draws. With either left unseeded, a failure could not be replayed.
        var random = new Random(seed);
        Rng.Seed(seed);
        // Capturing begins before the host is built, so messages from start-up are checked too.
        // The same capture serves all restarts of the run.
        using var log = Log.Capture();
        var monkey = new Monkey(random, log, start switch
        {
            Start.Demo => StartDemo(),
            Start.LateGame => GameHost.Start(LateGame),
            _ => GameHost.Start(),
        });
        try
        {
            monkey.CheckStarted(start == Start.NewGame ? SaveLoadOutcome.Created : SaveLoadOutcome.Loaded);
            // A building of thirty floors costs about twice as much per frame and per hit test.
            var steps = start == Start.LateGame ? Steps * 2 / 3 : Steps;
            for (var step = 0; step < steps; step++)
            {
                monkey.Act(step);
            }
        }
        finally
        {
            // Written in the finally block, so the counts also appear when a check has failed.
            // Warnings are listed for the reader but fail nothing.
            output.WriteLine($"restarts {monkey.Restarts}, clicks {monkey.Clicks}, videos {monkey.Videos}");
            foreach (var warning in log.Messages(LogLevel.Warning).Distinct().Take(20))
            {
                output.WriteLine("warning: " + warning);
            }

            // The host to dispose is the monkey's current one, since restarts have probably
            // replaced the one built above.
            monkey.Game.Dispose();
        }
    }

    private static void LateGame(Database db)
    {
        db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
        db.cash = 1e40;
        db.diamond = 5_000;
        var c = db.CurrentRestaurant;
        var top = GameHost.Configuration.kitchen.maxFloor;
        for (var i = 0; i < top - 2; i++)
        {
            // Every third floor is at level 200 and the others climb by 7 a floor: floor 1 is at
            // 8, floor 2 at 15, floor 3 at 200, floor 4 at 29. Very uneven levels thus stand side
            // by side.
            c.kitchen.Add(new KitchenData(i % 3 == 0 ? 200 : 1 + (7 * i), i, 1000 * i));
        }

        // The loop built floors 0 to top - 3, so top - 2 is the number of the next floor to buy,
        // and the barrier stands right there.
        c.barrier.nextBarrierFloor = top - 2;
        c.elevator.level = 700;
        c.restaurant.level = 650;
        c.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true));
        // Floor top - 3 is the highest one built, so a managed chef works at each end of the
        // building.
        c.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: top - 3, assign: true, experience: Experience.Master));
        c.profile.Add(ManagerSaves.Manager(Location.Elevator, assign: true, experience: Experience.Expert));
        c.profile.Add(ManagerSaves.Manager(Location.Restaurant, assign: true, experience: Experience.Senior));
        c.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 3));
    }

    private static GameHost StartDemo() => GameHost.StartWithDemo();

    /// <summary>
    /// Holds the state of one session. The generator, the log, the history and the frame count
    /// outlive a restart, while Game is replaced and idleSince is emptied. The game parameter only
    /// gives the property its first value.
    /// </summary>
    private sealed class Monkey(Random random, LogCapture log, GameHost game)
    {
        /// <summary>
        /// Even the largest gift is far below the double limit of about 1.8e308, so the checks for
        /// finite cash still mean something after many gifts.
        /// </summary>
        private static readonly double[] CashGifts = [100, 25_000, 3e6, 4e9, 7e13, 2e18, 5e30, 1e60, 1e120, 1e250];
        /// <summary>
        /// One sixtieth is listed twice, so it is drawn two times in six.
        /// </summary>
        private static readonly float[] FrameTimes = [1f / 60f, 1f / 60f, 1f / 30f, 1f / 144f, 0.1f, 1f / 3f];
        private static readonly int[] DiamondGifts = [1, 20, 300, 50_000];
        /// <summary>
        /// Some entries share a duration and others share an effect, so an inventory slot can be
        /// told apart only by both values.
        /// </summary>
        private static readonly (int Duration, int Effective)[] ItemGifts = [(600, 2), (1800, 2), (3600, 3), (600, 5)];
        /// <summary>
        /// Counted in frames, not seconds: 120 frames are 2 s at 1/60 s a frame but 40 s at 1/3 s.
        /// </summary>
        private const int StuckFrames = 120;
        private readonly Queue<string> history = new();
        /// <summary>
        /// The frame at which a managed location was first found standing still, by its name. A
        /// location without an entry was working when last checked.
        /// </summary>
        private readonly Dictionary<string, long> idleSince = [];
        /// <summary>
        /// Frames played in the whole session. It runs on across restarts and is used only for
        /// differences.
        /// </summary>
        private long frame;
        /// <summary>
        /// Index of the first log entry not yet examined, so each check reads only what was added
        /// since the last one.
        /// </summary>
        private int logChecked;

        public GameHost Game { get; private set; } = game;

        public int Restarts { get; private set; }

        public int Clicks { get; private set; }

        public int Videos { get; private set; }

        /// <summary>
        /// A game that has quit must be restarted before anything else can act on it. A showing
        /// video is dealt with one time in three, and otherwise the monkey carries on with ordinary
        /// actions while the video is up. The order of the random draws decides the whole session,
        /// so adding or moving one changes what a seed plays.
        /// </summary>
        public void Act(int step)
        {
            if (Engine.HasQuit)
            {
                Restart(TimeSpan.FromSeconds(random.Next(1, 120)), "after the game quit itself");
            }
            else if (MobileAdsSimulator.IsVideoShowing && random.Next(3) == 0)
            {
                HandleVideo();
            }
            else
            {
                // Out of 1000 rolls, about 600 click, 180 let time run, 80 scroll, 15 change the
                // frame time, 15 press Esc, 70 leave for the background and 40 quit and restart.
                var roll = random.Next(1000);
                if (roll < 600)
                {
                    ClickSomething();
                }
                else if (roll < 780)
                {
                    // One run in six is long, 60 to 399 frames, which gives trips and timers time
                    // to finish. The others last 1 to 39 frames.
                    var frames = random.Next(6) == 0 ? random.Next(60, 400) : random.Next(1, 40);
                    Note($"run {frames} frames");
                    Frames(frames);
                }
                else if (roll < 860)
                {
                    Scroll();
                }
                else if (roll < 875)
                {
                    // A slow machine, a fast screen, or a stall: frames of every length up to the engine's clamp.
                    var frameTime = FrameTimes[random.Next(FrameTimes.Length)];
                    Note($"frames of {frameTime:0.####} s");
                    // Plays no frame itself. The new length takes effect with the frames of later
                    // actions.
                    Game.Host.FrameTime = frameTime;
                }
                else if (roll < 890)
                {
                    Note("escape");
                    Input.KeyDown(Key.Escape);
                    Frames(1);
                }
                else if (roll < 960)
                {
                    GoAwayAndBack();
                }
                else
                {
                    QuitAndRestart();
                }
            }

            // The log is read first, so an error the game reported is shown ahead of any broken
            // state it may have led to.
            CheckLog(step);
            CheckLive(step);
        }

        /// <summary>
        /// Runs before the first action and after every restart. The step number -1 in a message
        /// marks a fault found at start-up. Loaded is the default because a restart follows a quit
        /// that has left a save behind.
        /// </summary>
        public void CheckStarted(SaveLoadOutcome expected = SaveLoadOutcome.Loaded)
        {
            var data = DataManager.Instance;
            if (data.LoadOutcome != expected)
            {
                Fail($"the save loaded as {data.LoadOutcome}: {string.Join("; ", data.LoadProblems)}");
            }

            CheckLog(-1);
            CheckLive(-1);
        }

        private void ClickSomething()
        {
            var pick = PickReachable();
            // The pattern fails only when the pick is null, so button and centre are set for all
            // the code after the return.
            if (pick is not var (button, centre))
            {
                Note("nothing to click; one frame");
                Frames(1);
                return;
            }

            // Counts picks, so a double tap adds one.
            Clicks++;
            // One pick in ten becomes a double tap, one in ten two taps some frames apart, and the
            // other eight a plain click.
            switch (random.Next(10))
            {
                case 0:
                    // An impatient player: two taps reach the game in the same frame.
                    Note("double tap " + button.SceneObject.Path);
                    Input.Click(centre);
                    Input.Click(centre);
                    Frames(1);
                    break;
                case 1:
                    // Tapping again a few frames later, wherever the first tap led.
                    var gap = random.Next(1, 12);
                    Note($"tap twice, {gap} frames apart, " + button.SceneObject.Path);
                    Input.Click(centre);
                    Frames(gap);
                    Input.Click(centre);
                    Frames(1);
                    break;
                default:
                    Note("click " + button.SceneObject.Path);
                    Input.Click(centre);
                    Frames(1);
                    break;
            }

            if (random.Next(3) == 0)
            {
                Frames(random.Next(1, 30));
            }
        }

        /// <summary>
        /// One of the active, interactable buttons whose centre a click would reach, each as likely
        /// as any other: the candidates are shuffled and the first that the hit test finds wins.
        /// </summary>
        private (Button Button, Vector2 Centre)? PickReachable()
        {
            var candidates = Engine.FindAll<Button>();
            // Shuffles from the end and tests each candidate as soon as its place is fixed, so the
            // loop can stop at the first hit without shuffling the rest. With three candidates,
            // place 2 is drawn from 0 to 2, then place 1 from 0 to 1. Later draws never touch a
            // place already passed.
            for (var i = candidates.Count - 1; i >= 0; i--)
            {
                var j = random.Next(i + 1);
                (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
                var button = candidates[i];
                if (!button.IsActiveAndEnabled || !button.IsInteractableInHierarchy)
                {
                    continue;
                }

                var centre = Canvas.WorldToCanvas(button.Transform.WorldRect.Center);
                // Cheap tests come before the hit test, since a centre outside the canvas or its
                // mask could not be clicked anyway.
                if (centre.X < 0 || centre.X > Canvas.Width || centre.Y < 0 || centre.Y > Canvas.Height || ClippedAway(button))
                {
                    continue;
                }

                // The hit may land on a part of the button such as its label, so the owning button
                // is looked up from there. If a popup covers the button, the lookup ends at
                // another button or at null, and the candidate is passed over.
                if (ReferenceEquals(Input.HitTest(centre)?.GetComponentInParent<Button>(), button))
                {
                    return (button, centre);
                }
            }

            return null;
        }

        // The hit test walks the whole scene; a button scrolled out of its mask is ruled out cheaper.
        private static bool ClippedAway(Button button)
        {
            var centre = button.Transform.WorldRect.Center;
            // Starts at the parent, so a mask on the button itself is not asked. One ancestor that
            // cuts off the centre is enough, and only the centre matters because that is where the
            // tap goes.
            for (var t = button.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Mask>() is not null && !t.WorldRect.Contains(centre))
                {
                    return true;
                }
            }

            return false;
        }

        private void Scroll()
        {
            var viewport = HeadlessHostFind("Canvas/Building");
            var centre = Canvas.WorldToCanvas(viewport.Transform.WorldRect.Center);
            if (random.Next(2) == 0)
            {
                // The upper bound of Next is exclusive, so this gives -6 to 6, including a wheel
                // event of zero notches.
                var notches = random.Next(-6, 7);
                Note($"wheel {notches}");
                Input.Wheel(centre, notches);
                Frames(1);
            }
            else
            {
                var dy = random.Next(-900, 901);
                Note($"drag {dy}");
                // The drag spans two frames so that the game sees movement while the pointer is
                // down. With dy 600 the pointer goes to 300, a frame passes, and then it reaches
                // 600 and lifts before the next frame.
                Input.PointerDown(centre);
                Input.PointerMove(centre + new Vector2(0, dy / 2f));
                Frames(1);
                Input.PointerMove(centre + new Vector2(0, dy));
                Input.PointerUp(centre + new Vector2(0, dy));
                Frames(1);
            }

            Frames(random.Next(1, 20));
        }

        private void HandleVideo()
        {
            // Counts the times a video was dealt with. One left on screen after its countdown can
            // be met again and is then counted again.
            Videos++;

            // A video that fails to play is left out: the ads module reports that as an error line by design.
            switch (random.Next(4))
            {
                case 0:
                case 1:
                    Note("video: watched to its end");
                    MobileAdsSimulator.CompleteShownAd();
                    break;
                case 2:
                    Note("video: closed early");
                    MobileAdsSimulator.CloseShownAd();
                    break;
                default:
                    Note("video: countdown finished, left on screen");
                    // The video stays up here, so a later action may complete or close it, or
                    // click around behind it.
                    MobileAdsSimulator.FinishCountdown();
                    break;
            }

            // No frame has run since the video was dealt with. A quarter of the time the game
            // quits at this point, a quarter it goes to the background, and otherwise it plays on
            // for a few frames.
            switch (random.Next(4))
            {
                case 0:
                    // The reward is on its way to the main thread when the game goes.
                    QuitAndRestart();
                    break;
                case 1:
                    GoAwayAndBack();
                    break;
                default:
                    Frames(random.Next(1, 5));
                    break;
            }
        }

        private void GoAwayAndBack()
        {
            var away = Away();
            Note("background for " + away);
            // Timers returns plain numbers in a new array, so these values stay put while the game
            // changes its records.
            var before = Timers(Game.Database);

            // Coins still flying are credited as the game leaves, before it saves.
            var cash = Game.Database.cash + (Engine.FindFirst<CoinItemPool>()?.Owed ?? 0);
            Game.Pause();
            // The clock moves only between Pause and Resume, so the whole jump has to be handled
            // as time away.
            Game.Clock.Advance(away);
            Game.Resume();
            // Both comparisons come before any frame is played. A single frame could already run a
            // timer down or bring in a delivery.
            CheckTimersCaughtUp("a return", before, Timers(Game.Database), away);
            // The match is exact: time away may not add to the cash itself, whatever other amounts
            // it changes.
            if (Game.Database.cash != cash)
            {
                Fail($"going to the background and back changed the cash from {cash} to {Game.Database.cash}");
            }

            Frames(random.Next(1, 10));
        }

        private void QuitAndRestart()
        {
            var away = Away();
            if (random.Next(3) == 0)
            {
                // Quitting first makes the game write its save, which is then edited and put back.
                // Done the other way round, the save written on quitting would overwrite the
                // gifts. Restart sees that the game has quit and does not quit it again.
                Game.Quit();
                var save = Game.ReadSave();
                var cash = CashGifts[random.Next(CashGifts.Length)];
                var diamonds = DiamondGifts[random.Next(DiamondGifts.Length)];
                save.cash += cash;
                save.diamond += diamonds;
                var (duration, effective) = ItemGifts[random.Next(ItemGifts.Length)];
                // Gives 0, 1 or 2 items. With 0 the inventory is left alone, because a slot with a
                // count of zero would break the rule CheckLive enforces.
                var count = random.Next(3);
                if (count > 0)
                {
                    // Held as the inventory holds them: equal items in one slot.
                    var slot = save.item.Find(i => i.duration == duration && i.effective == effective);
                    if (slot is null)
                    {
                        save.item.Add(new Item(duration, effective, count));
                    }
                    else
                    {
                        slot.itemCount += count;
                    }
                }

                // Stored before Restart reads the save, so the gifts are part of what the new game
                // is expected to load.
                Game.Store.SetString(GameHost.SaveKey, DatabaseStore.Serialize(save));
                Restart(away, string.Create(CultureInfo.InvariantCulture, $"with {cash:G} cash, {diamonds} diamonds and {count} x{effective} items of {duration} s given"));
            }
            else
            {
                Restart(away, string.Empty);
            }
        }

        /// <summary>
        /// Ends the game if it still runs, notes what its save holds, starts a new host on it after
        /// the time away and compares. The comparisons come before the first frame, as play would
        /// change cash and timers.
        /// </summary>
        private void Restart(TimeSpan away, string what)
        {
            Note($"restart after {away} {what}");
            Restarts++;
            if (!Engine.HasQuit)
            {
                Game.Quit();
            }

            // Read after the quit, so it includes whatever the game saved on its way out, and
            // before the new host can write a save of its own.
            var save = Game.ReadSave();
            var saved = Snapshot(save);
            var timers = Timers(save);
            Game = Game.Restart(away);
            // The new scene has new workers, so standing time gathered in the old one must not
            // count against them.
            idleSince.Clear();
            // Checks the load outcome first, so a save that failed to load is reported as such and
            // not as a list of differences.
            CheckStarted();
            var loaded = Snapshot(Game.Database);
            if (loaded != saved)
            {
                Fail($"the restarted game differs from its save:\n saved  {saved}\n loaded {loaded}");
            }

            CheckTimersCaughtUp("a restart", timers, Timers(Game.Database), away);

            // Start-up may complete a step (a managed elevator sets off), never forget one.
            if (!Game.Database.tutorialCompleted.Take(save.tutorialCompleted.Count).SequenceEqual(save.tutorialCompleted))
            {
                // Reached when the saved steps are not the first entries of the loaded list, in
                // the same order. Saved steps 1, 2 may come back as 1, 2, 3 but not as 1, 3 or 2,
                // 1.
                Fail($"the tutorial steps {string.Join(",", save.tutorialCompleted)} were loaded as {string.Join(",", Game.Database.tutorialCompleted)}");
            }

            Frames(random.Next(1, 10));
        }

        /// <summary>Mostly forward, seconds to hours; one time in four the clock goes back some minutes.</summary>
        private TimeSpan Away() => random.Next(4) switch
        {
            0 => TimeSpan.FromMinutes(-random.Next(1, 120)),
            1 => TimeSpan.FromSeconds(random.Next(1, 60)),
            2 => TimeSpan.FromMinutes(random.Next(1, 90)),
            _ => TimeSpan.FromHours(random.Next(1, 30)),
        };

        // The ads SDK reports on its own thread as the manual clock makes loads due; waiting for
        // it every frame delivers them at the same frame on every run of a seed.
        private void Frames(int count)
        {
            // Stops early when the game quits, so fewer than count frames may run. The next action
            // then begins with a restart.
            for (var i = 0; i < count && !Engine.HasQuit; i++)
            {
                MobileAdsSimulator.WaitForReports();
                Game.Step();
                frame++;
            }
        }

        private void CheckLog(int step)
        {
            var entries = log.Entries;
            for (; logChecked < entries.Count; logChecked++)
            {
                var entry = entries[logChecked];
                if (entry.Level == LogLevel.Error)
                {
                    Fail($"step {step} logged an error:\n{entry.Message}");
                }
            }
        }

        private void CheckLive(int step)
        {
            // A game that has quit has no live scene to compare, and the next action restarts it.
            if (Engine.HasQuit)
            {
                return;
            }

            var db = Game.Database;
            // Messages are passed as functions because these checks run after every action, and
            // the text is built only when one fails.
            Require(double.IsFinite(db.cash) && db.cash >= 0, () => $"step {step}: cash is {db.cash}");
            Require(db.diamond >= 0, () => $"step {step}: diamonds are {db.diamond}");
            var current = db.CurrentRestaurant;
            Require(double.IsFinite(current.idleCash) && current.idleCash >= 0, () => $"step {step}: idle income is {current.idleCash}");
            Require(current.elevator.level >= 1 && current.restaurant.level >= 1, () => $"step {step}: elevator level {current.elevator.level}, restaurant level {current.restaurant.level}");
            Require(double.IsFinite(current.elevator.cash) && current.elevator.cash >= 0, () => $"step {step}: the elevator holds {current.elevator.cash}");
            for (var i = 0; i < current.kitchen.Count; i++)
            {
                var floor = current.kitchen[i];
                Require(floor.floor == i, () => $"step {step}: floor {i} is numbered {floor.floor}");
                Require(floor.level >= 1, () => $"step {step}: floor {i} is at level {floor.level}");
                Require(double.IsFinite(floor.cash) && floor.cash >= 0, () => $"step {step}: floor {i} holds {floor.cash}");
            }

            // Must hold before CheckLabels, which walks both lists with one index.
            Require(Game.Kitchens.Count == current.kitchen.Count, () => $"step {step}: {Game.Kitchens.Count} floors built for {current.kitchen.Count} saved");
            // The label is compared with a fresh conversion of the amount, so any change of cash
            // must have reached the screen by the end of the action.
            Require(Game.Game.mainScreenCash.Text == GameUtilities.Currencies.Convert(db.cash), () => $"step {step}: the cash label reads {Game.Game.mainScreenCash.Text} for {db.cash}");
            Require(Game.Game.mainScreenDiamond.Text == db.diamond.ToString(CultureInfo.InvariantCulture), () => $"step {step}: the diamond label reads {Game.Game.mainScreenDiamond.Text} for {db.diamond}");
            Require(db.tutorialCompleted.Distinct().Count() == db.tutorialCompleted.Count, () => $"step {step}: tutorial steps {string.Join(",", db.tutorialCompleted)}");
            Require(current.boost.boostRemaining >= 0 && current.boost.boosts.All(b => b.remaining >= 0), () => $"step {step}: a boost has negative time left");
            Require(db.item.All(i => i.itemCount >= 1), () => $"step {step}: an inventory item is held {string.Join(",", db.item.Select(i => i.itemCount))} times");
            Require(current.barrier.unlockRemaining >= 0, () => $"step {step}: the barrier has {current.barrier.unlockRemaining} s left");
            var sound = net.Tallowfen.Copperpan.Audio.SoundManager.Instance;
            // A true setting in the save means muted. A missing audio source gives null, which
            // equals neither true nor false, so it fails the check as well.
            Require(sound.musicSource?.Mute == db.soundSetting.music && sound.soundSource?.Mute == db.soundSetting.sound, () => $"step {step}: music muted {sound.musicSource?.Mute}, effects muted {sound.soundSource?.Mute}, the save says {db.soundSetting.music}/{db.soundSetting.sound}");
            CheckSeats(step, current);
            CheckLabels(step, current);
            CheckManagedLocationsWork(step);
        }

        private void CheckLabels(int step, Restaurant current)
        {
            for (var i = 0; i < Game.Kitchens.Count; i++)
            {
                var k = Game.Kitchens[i];
                // The controller must work on the very object held by the save. With a copy, play
                // and save would drift apart even if the values matched at first.
                Require(ReferenceEquals(k.Data, current.kitchen[i]), () => $"step {step}: floor {i} shows another record than the save's");
                Require(k.cashText.Text == GameUtilities.Currencies.Convert(k.Data.cash), () => $"step {step}: floor {i}'s pile reads {k.cashText.Text} for {k.Data.cash}");
                Require(k.levelText.Text == LocationDisplay.LevelText(k.Data.level), () => $"step {step}: floor {i}'s level reads {k.levelText.Text} for {k.Data.level}");
                // Floors are numbered from 0 in the save and from 1 on screen, so floor 0 must
                // read 1.
                Require(k.floorText.Text == (i + 1).ToString(CultureInfo.InvariantCulture), () => $"step {step}: floor {i} is labelled {k.floorText.Text}");
            }

            var e = Game.Elevator;
            Require(ReferenceEquals(e.ElevatorData, current.elevator), () => $"step {step}: the elevator shows another record than the save's");
            Require(e.levelText.Text == LocationDisplay.LevelText(current.elevator.level), () => $"step {step}: the elevator's level reads {e.levelText.Text} for {current.elevator.level}");
            Require(e.cashText.Text == GameUtilities.Currencies.Convert(current.elevator.cash), () => $"step {step}: the elevator's pile reads {e.cashText.Text} for {current.elevator.cash}");
            var r = Game.Restaurant;
            Require(ReferenceEquals(r.RestaurantData, current.restaurant), () => $"step {step}: the restaurant shows another record than the save's");
            Require(r.levelText.Text == LocationDisplay.LevelText(current.restaurant.level), () => $"step {step}: the restaurant's level reads {r.levelText.Text} for {current.restaurant.level}");
        }

        // A managed location restarts its workers as soon as a trip ends; one left standing is stuck.
        private void CheckManagedLocationsWork(int step)
        {
            for (var i = 0; i < Game.Kitchens.Count; i++)
            {
                var k = Game.Kitchens[i];
                // One chef at work is enough. A floor counts as standing still only when all its
                // chefs are idle at once.
                StandingStill($"floor {i}", k.ManagerController.HasManager && k.Transporters.All(c => c.Idle), step);
            }

            var e = Game.Elevator;
            // Without floors the elevator has nowhere to go, so a managed one may rest then.
            StandingStill("the elevator", e.ManagerController.HasManager && Game.Kitchens.Count > 0 && !e.IsTransporting, step);
            var r = Game.Restaurant;
            StandingStill("the restaurant", r.ManagerController.HasManager && r.Waiters.All(w => w.Idle), step);
        }

        /// <summary>
        /// Called once per location after each action. A location found working loses its entry, so
        /// its count starts afresh the next time it is found idle.
        /// </summary>
        private void StandingStill(string location, bool idle, int step)
        {
            if (!idle)
            {
                idleSince.Remove(location);
                return;
            }

            if (!idleSince.TryGetValue(location, out var since))
            {
                idleSince[location] = frame;
                return;
            }

            // If it was first found idle at frame 1000, a check at frame 1119 still passes and one
            // at 1120 fails. Short rests between two trips are therefore tolerated.
            Require(frame - since < StuckFrames, () => $"step {step}: {location} has a manager and has stood still for {frame - since} frames");
        }

        /// <summary>Every seat holds the one assigned manager of its location, or none.</summary>
        private void CheckSeats(int step, Restaurant current)
        {
            // Pairs each seat with its location and floor. The 0 for the elevator and the
            // restaurant only fills the place, since the floor is compared for kitchens alone.
            var seats = Game.Kitchens.Select((k, i) => (k.ManagerController, Location.Kitchen, i))
                .Append((Game.Elevator.ManagerController, Location.Elevator, 0))
                .Append((Game.Restaurant.ManagerController, Location.Restaurant, 0));
            foreach (var (seat, location, floor) in seats)
            {
                var assigned = current.profile.Where(m => m.assign && m.location == location && (location != Location.Kitchen || m.kitchenFloor == floor)).ToList();
                Require(assigned.Count <= 1, () => $"step {step}: {assigned.Count} managers assigned to {location} {floor}");
                // Seat and save must agree in both directions: a seat has a manager exactly when
                // the save assigns one, and it must be that same object.
                Require(seat.HasManager == (assigned.Count == 1) && (assigned.Count == 0 || ReferenceEquals(seat.ManagerProfile, assigned[0])), () => $"step {step}: the seat of {location} {floor} has a manager: {seat.HasManager}, the save assigns {assigned.Count}");
            }

            Require(current.profile.All(m => m.remainingTime >= 0), () => $"step {step}: a manager has negative time left");

            // However the clock moved, a phase never has more left than its length.
            var process = net.Tallowfen.Copperpan.GameProcess.Instance;
            foreach (var m in current.profile)
            {
                // Only boosting and cooling down have a length. In any other state the limit is
                // int.MaxValue, which lets every value through.
                var length = m.state switch
                {
                    ManagerProfile.ManagerState.Boosting => process.GetManagerSkillDuration(m.experience, m.skill),
                    ManagerProfile.ManagerState.Cooldown => process.GetManagerSkillCooldown(m.experience, m.skill),
                    _ => int.MaxValue,
                };
                Require(m.remainingTime <= length, () => $"step {step}: a {m.experience} {m.skill} manager has {m.remainingTime} s left of a {m.state} phase of {length} s");
            }

            var video = GameHost.Configuration.boost.boostIncomeMaxDuration;
            Require(current.boost.boostRemaining <= video, () => $"step {step}: the video boost has {current.boost.boostRemaining} s left, above its ceiling {video}");
        }

        /// <summary>The seconds left of the video boost, of each boost item, and of a running barrier process.</summary>
        private static int[] Timers(Database db)
        {
            var c = db.CurrentRestaurant;
            // -1 stands for no running process, which keeps it apart from a process that has
            // reached 0.
            var barrier = c.barrier.state == BarrierData.BarrierState.Process ? c.barrier.unlockRemaining : -1;
            // CheckTimersCaughtUp depends on this order: barrier, video boost, then the boost
            // items from index 2 on.
            return [barrier, c.boost.boostRemaining, .. c.boost.boosts.Select(b => b.remaining)];
        }

        // Time away comes off every timer once, whole seconds; a clock set back takes nothing off.
        private void CheckTimersCaughtUp(string what, int[] before, int[] after, TimeSpan away)
        {
            // Seconds by which a timer may differ from the calculation. It also decides which
            // boost items are too near their end to compare.
            const int slack = 2;
            // A negative time away becomes 0, so setting the clock back 30 minutes expects
            // unchanged timers.
            var seconds = Math.Max(0, (int)away.TotalSeconds);
            // After 90 minutes, 5400 s, a timer of 7200 is expected at 1800 and one of 3600 at 0.
            // The -1 of an idle barrier passes through untouched.
            var expected = before.Select(t => t < 0 ? t : Math.Max(0, t - seconds)).ToArray();
            // True only for a process that was running and whose time is used up, as an idle
            // barrier starts below zero.
            var barrierDone = before[0] >= 0 && expected[0] == 0;

            // A barrier process that ran out opens; boost items that ran out leave the list.
            var items = expected.Skip(2).Where(t => t > slack).ToArray();
            // An item within two seconds of its end may already be gone or still be listed, so
            // such items are dropped from both sides before the counts are compared.
            var left = after.Skip(2).Where(t => t > slack).ToArray();
            // A finished barrier may show -1 or a last second or two, and a running one must be
            // near its expected time. The lengths are compared before Zip, which stops at the
            // shorter list and would hide a missing item. Items are paired by position, so a
            // change of their order can fail too.
            var ok = (barrierDone ? after[0] is -1 or <= slack : Math.Abs(after[0] - expected[0]) <= slack)
                && Math.Abs(after[1] - expected[1]) <= slack
                && items.Length == left.Length
                && items.Zip(left).All(p => Math.Abs(p.First - p.Second) <= slack);
            if (!ok)
            {
                Fail($"after {what} {away} later the timers [barrier, video, items...] went from [{string.Join(", ", before)}] to [{string.Join(", ", after)}], not about [{string.Join(", ", expected)}]");
            }
        }

        /// <summary>What a restart must bring back as it was saved (the timers are caught up, so they are left out).</summary>
        private static string Snapshot(Database db)
        {
            var c = db.CurrentRestaurant;
            var text = new StringBuilder();
            // The R format writes a double so that it reads back as the same value, so equal text
            // means equal cash without rounding. The invariant culture keeps the text alike on
            // every machine.
            text.Append(CultureInfo.InvariantCulture, $"cash {db.cash:R} diamonds {db.diamond} muted {db.soundSetting.sound}/{db.soundSetting.music}");
            text.Append(" items");
            // Items, floors and managers are written in list order, so a save that returned the
            // same entries in another order would count as different.
            foreach (var item in db.item)
            {
                text.Append(CultureInfo.InvariantCulture, $" {item.itemCount}x{item.effective}/{item.duration}");
            }

            text.Append(" floors");
            foreach (var k in c.kitchen)
            {
                text.Append(CultureInfo.InvariantCulture, $" {k.floor}:{k.level}:{k.cash:R}");
            }

            text.Append(CultureInfo.InvariantCulture, $" elevator {c.elevator.level}:{c.elevator.cash:R} restaurant {c.restaurant.level}");
            text.Append(CultureInfo.InvariantCulture, $" barrier {c.barrier.nextBarrierFloor} recruited {c.kitchenRecruitment}/{c.elevatorRecruitment}/{c.restaurantRecruitment} managers");
            foreach (var m in c.profile)
            {
                // A plus marks an assigned manager and a minus one still waiting. State and time
                // left are not written, since time away may change them.
                text.Append(CultureInfo.InvariantCulture, $" {(m.assign ? "+" : "-")}{m.location}{m.kitchenFloor}:{m.experience}:{m.skill}:{m.price:R}");
            }

            return text.ToString();
        }

        /// <summary>
        /// Actions are mostly noted just before they are carried out, so the newest entry usually
        /// names the one that was under way when a check failed. The oldest entry goes once there
        /// are more than 40.
        /// </summary>
        private void Note(string action)
        {
            history.Enqueue(action);
            if (history.Count > HistoryShown)
            {
                history.Dequeue();
            }
        }

        private void Require(bool holds, Func<string> what)
        {
            if (!holds)
            {
                Fail(what());
            }
        }

        /// <summary>
        /// Assert.Fail throws, so no caller goes on after this, and the finally block of the test
        /// still disposes the game.
        /// </summary>
        private void Fail(string what)
        {
            var text = new StringBuilder(what).Append("\nLast actions:\n");
            foreach (var action in history)
            {
                text.Append("  ").Append(action).Append('\n');
            }

            Assert.Fail(text.ToString());
        }

        private static SceneObject HeadlessHostFind(string path) => net.Tallowfen.Platform.Hosting.HeadlessHost.Find(path);
    }
}
