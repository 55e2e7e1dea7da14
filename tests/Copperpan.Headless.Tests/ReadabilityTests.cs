/*
 * Plays a headless game through its screens and through crowded moments of play, and audits the
 * view tree, mostly expecting an empty list of findings. For the theories, Open starts the game
 * and brings up the named screen, and Scope then picks the part of the tree to audit, so Scope
 * only works after Open. Tests that run over many frames gather findings in a sorted set, which
 * keeps one entry for a repeated text and lets the test report them together at its end. The other
 * tests drive workers, pop-ups, tutorial hints, manager skills and prices directly and compare
 * what the views show with the game's data.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>
/// What a player sees at a glance, checked over the view tree of the real scene: no text covers
/// another text or a button, every text fits its box, and every text stands out from what is
/// drawn behind it.
/// </summary>
public sealed class ReadabilityTests
{
    /// <summary>The main screen, every screen the app's open option shows, and the notice a sale brings up.</summary>
    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string> { "main" };
        // A name added to PopupPreview.Names is picked up here by itself. "main" and "notice" are
        // added by hand because Open and Scope treat them by name, and ScreensAtLargerText repeats
        // both, so another screen added by hand has to go into both lists.
        foreach (var name in PopupPreview.Names)
        {
            data.Add(name);
        }

        data.Add("notice");
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextOfAScreenStandsOutFromWhatIsBehindIt(string screen)
    {
        using var game = Open(screen);

        var audit = ViewAudit.Take(Scope(screen));

        // An audit without labels has nothing to find fault with, so a screen that came up empty
        // would pass the contrast check below if this line did not stop it.
        Assert.NotEmpty(audit.Labels);
        ViewAudit.AssertNone(audit.LowContrast());
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ThePanelsKeepTheirTextsApartAndInsideTheirBoxes(string screen)
    {
        using var game = Open(screen);
        // Collected over all sixty frames, so a clash that lasts a single frame still fails the
        // test, while one that stays on screen is listed once and not sixty times.
        var problems = new SortedSet<string>(StringComparer.Ordinal);

        // A second of play: timers tick and lists settle while the panel is open.
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            // The scope is looked up again in every frame, so the audit follows whichever panel is
            // on top at that moment.
            var audit = ViewAudit.Take(Scope(screen));
            problems.UnionWith(audit.Overlaps());
            problems.UnionWith(audit.Overflows());
        }

        ViewAudit.AssertNone(problems);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheStateMarksAtTheButtonsCornersCoverNoText(string screen)
    {
        using var game = Open(screen);
        net.Tallowfen.Copperpan.Settings.PlayerSettings.Instance.StateMarks = true;
        // The marks are switched on with the screen already open, so the views get two frames to
        // take up the setting before the audit looks at them.
        game.Step(2);

        ViewAudit.AssertNone(ViewAudit.Take(Scope(screen)).Overlaps());
    }

    /// <summary>Every screen of <see cref="Screens"/> at the two larger text sizes.</summary>
    public static TheoryData<string, int> ScreensAtLargerText()
    {
        var data = new TheoryData<string, int>();
        foreach (var screen in (string[])["main", .. PopupPreview.Names, "notice"])
        {
            // Sizes are percentages, with Open's default of 100 as the normal one. Every screen
            // gives two cases, for example "main" at 125 and "main" at 150.
            data.Add(screen, 125);
            data.Add(screen, 150);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAtLargerText))]
    public void AtALargerTextSizeTheTextsGrowWhereTheyHaveRoomAndStillKeepApartAndInsideTheirBoxes(string screen, int size)
    {
        using var game = Open(screen, size);
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        var grown = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            game.Step();
            var audit = ViewAudit.Take(Scope(screen));
            problems.UnionWith(audit.Overlaps());
            problems.UnionWith(audit.Overflows());
            // Keeps the highest count any frame reached, so one grown label in one frame is
            // enough. A label with a FontSize of 20 counts once it is shown larger than 22, and
            // 125 % of it would be 25; the margin of a tenth keeps small differences in fitting
            // from passing as growth.
            grown = Math.Max(grown, audit.Labels.Count(l => l.Graphic is Label label && l.ShownSize > label.FontSize * 1.1f));
        }

        ViewAudit.AssertNone(problems);
        Assert.True(grown > 0, $"no text of the {screen} screen grew at {size} %");
    }

    [Fact]
    public void ABusyBuildingKeepsItsTextsApartAndInsideTheirBoxesAtEveryFrame()
    {
        // Every location working with its skill running, three chefs on a floor, pop-ups flying.
        using var game = GameHost.StartWithDemo(change: db => db.CurrentRestaurant.kitchen[0].level = 26);
        // The skills are started before the first audited frame. The indexes need a demo game with
        // at least two kitchens, each with a manager on its seat.
        foreach (var seat in new[] { game.Kitchens[0].ManagerController, game.Kitchens[1].ManagerController, game.Elevator.ManagerController, game.Restaurant.ManagerController })
        {
            seat.ManagerActivate();
        }

        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var position in new[] { 1f, 0f })
        {
            game.ScrollTo(position);
            for (var frame = 0; frame < 700; frame++)
            {
                // Taps fall on frames 0, 50, 100 and so on up to 650, which makes fourteen rounds
                // at each of the two scroll positions.
                if (frame % 50 == 0)
                {
                    game.Click(game.FloorRoomPath(0));
                    game.Click(GameScene.HallRoomPath);
                }

                game.Step();
                var audit = ViewAudit.Take();
                problems.UnionWith(audit.Overlaps());
                problems.UnionWith(audit.Overflows());
                // Overlaps and Overflows cover the whole view here, but stacked figures are looked
                // for only among the chefs of the first kitchen, the floor raised to level 26
                // above.
                problems.UnionWith(audit.StackedFigures(game.Kitchens[0].Transporters.Select(c => c.SceneObject)));
            }
        }

        ViewAudit.AssertNone(problems);
    }

    /// <summary>
    /// A floor of three chefs and the hall, both in view, tapped now and then: a chef's bar shows
    /// while it cooks and its tag while it carries, and in every frame whichever shows stands in
    /// the slot its worker holds beside the figure, wherever it stood while it was hidden.
    /// </summary>
    [Fact]
    public void AShownTagOrBarStandsInItsWorkersSlotInEveryFrame()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
            var current = db.CurrentRestaurant;
            // The first argument is the floor's level: 26 is what gives it three chefs, a count
            // the next test asserts for the same level.
            current.kitchen.Add(new KitchenData(26, 0, 0));
            current.elevator.cash = 1e12;
        });
        var placers = Engine.FindAll<net.Tallowfen.Copperpan.UI.Elements.TagPlacer>();
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        // Names of the parts that were shown at least once. The closing assertion wants exactly
        // "Cash" and "Progress", so the test cannot pass merely because tags or bars stayed hidden
        // and were never measured.
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        for (var frame = 0; frame < 900; frame++)
        {
            if (frame % 40 == 0)
            {
                game.TapFloor(0);
                game.Click(GameScene.HallRoomPath);
            }

            game.Step();
            foreach (var placer in placers)
            {
                foreach (var lanes in placer.Workers)
                {
                    // Hidden parts are skipped and may stand anywhere, but from the first frame in
                    // which a part is active it has to be in place.
                    foreach (var part in lanes.parts.Where(p => p.SceneObject.ActiveSelf))
                    {
                        var feet = lanes.Transform.LocalPosition;
                        // The slot number is split like a cell of a grid: the remainder by Columns
                        // picks the offset across, the quotient picks the row. With two columns,
                        // slot 3 would be column 1 of row 1. A worker with a shown part must hold
                        // a slot of 0 or more, since a negative number would run out of the arrays
                        // and throw here.
                        var slot = lanes.Slot;
                        var at = new Vector2(
                            feet.X + lanes.Lane + net.Tallowfen.Copperpan.UI.Elements.TagPlacer.Across[slot % net.Tallowfen.Copperpan.UI.Elements.TagPlacer.Columns],
                            feet.Y + placer.rows[slot / net.Tallowfen.Copperpan.UI.Elements.TagPlacer.Columns]);
                        seen.Add(part.SceneObject.Name);
                        // The distance is compared with a small tolerance because the expected
                        // place is a sum of floats, which need not match to the last bit.
                        if (Vector2.Distance(part.AnchoredPosition, at) > 0.01f)
                        {
                            problems.Add($"{part.SceneObject.Path} of slot {slot} stands at {part.AnchoredPosition}, not at {at}");
                        }
                    }
                }
            }
        }

        ViewAudit.AssertNone(problems);
        Assert.Equal(["Cash", "Progress"], seen);
    }

    /// <summary>
    /// No managers: the player taps the floors, the cabin and the hall at staggered moments, so
    /// the workers of one place walk out of step, meet, pass and wait beside each other. Floors
    /// of six, five and three chefs (levels 200, 100 and 26) and a hall of two, four or six waiters.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(50)]
    [InlineData(200)]
    public void WorkersOutOfStepKeepTheirTagsApartAndInsideTheirRoomsAtEveryFrame(int restaurantLevel)
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
            var current = db.CurrentRestaurant;
            current.kitchen.Add(new KitchenData(200, 0, 0));
            current.kitchen.Add(new KitchenData(100, 1, 0));
            current.kitchen.Add(new KitchenData(26, 2, 0));
            current.elevator.level = 40;

            // The waiters always find a load, so they carry tags both ways of the hall.
            current.elevator.cash = 1e12;
            current.restaurant.level = restaurantLevel;
        });
        // Checks the crowd before any frame is played. If the levels stopped giving six, five and
        // three chefs, the test would otherwise run on with fewer workers and prove less.
        Assert.Equal([6, 5, 3], game.Kitchens.Select(k => k.Transporters.Count));
        var rooms = game.Kitchens.Select(k => k.Transform.Find("Room")!.SceneObject).Append(HeadlessHost.Find(GameScene.HallRoomPath)).ToList();

        // Each place has its own rhythm, none a multiple of another's.
        var taps = new (int Period, int Offset, Action Tap)[]
        {
            (23, 0, () => game.TapFloor(0)),
            (41, 7, () => game.TapFloor(1)),
            (59, 13, () => game.TapFloor(2)),
            (29, 3, () => game.Click(GameScene.HallRoomPath)),
            (31, 17, () => game.Click(GameScene.CabinPath)),
        };
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        var frames = 0;
        var found = 0;

        // A tag moves only when it would meet something, so it never hops back and forth.
        var lanes = Engine.FindAll<net.Tallowfen.Copperpan.UI.Elements.WorkerLanes>();
        // Three lists share one index: lanes[i] is the worker, slots[i] the slot it had at the
        // last look, and stood[i] the number of looks in a row for which it has kept that slot.
        var slots = lanes.Select(l => l.Slot).ToArray();
        var stood = new int[lanes.Count];
        void Look()
        {
            var audit = ViewAudit.Take();
            var now = audit.Overlaps().Concat(audit.OutsideRooms(rooms)).ToList();
            for (var i = 0; i < lanes.Count; i++)
            {
                var slot = lanes[i].Slot;
                // Only a change from one held slot to another counts as a move; a negative number
                // means no slot, so taking or giving one up is free. Slots read as 1, 1, 1, 2
                // bring stood to 0, 1, 2, and the 2 is reported as a hop. With one more 1 in
                // between stood reaches 3 and the move is allowed.
                if (slot >= 0 && slots[i] >= 0 && slot != slots[i] && stood[i] < 3)
                {
                    now.Add($"the tag of {lanes[i].SceneObject.Path} moved after {stood[i]} frames in its slot");
                }

                // Updated after the check, which needs the values of the previous look. The first
                // look at a new slot sets the count to 0, not 1.
                stood[i] = slot >= 0 && slot == slots[i] ? stood[i] + 1 : 0;
                slots[i] = slot;
            }

            problems.UnionWith(now);
            // Counts each finding in each frame, while the set above keeps only the distinct
            // texts. The failure message gives both, which tells a single slip from a lasting
            // clash.
            found += now.Count;
            frames++;
        }

        foreach (var position in new[] { 1f, 0f })
        {
            game.ScrollTo(position);
            for (var frame = 0; frame < 900; frame++)
            {
                foreach (var (period, offset, tap) in taps)
                {
                    // Every offset is smaller than its period, or the tap would never come. The
                    // second floor, with period 41 and offset 7, is tapped at frames 7, 48, 89 and
                    // so on.
                    if (frame % period == offset)
                    {
                        // A tap plays a frame of its own.
                        tap();
                        // Without a look here the frame played by the tap would go unaudited and
                        // the slot counts would skip it. It is also why the total in the message
                        // exceeds the 1800 plain steps.
                        Look();
                    }
                }

                game.Step();
                Look();
            }
        }

        Assert.True(problems.Count == 0, $"{found} findings ({problems.Count} kinds) in {frames} frames:\n{string.Join("\n", problems)}");

        // Once the taps stop, everyone walks back to rest, and the workers of each place stand
        // apart there (two waiters by the counter read as two).
        game.RunSeconds(8);
        // Resting places are judged only once all chefs are idle, so a chef still walking past
        // another is not taken for two standing on one spot.
        Assert.All(game.Kitchens.SelectMany(k => k.Transporters), c => Assert.True(c.Idle));
        var rest = ViewAudit.Take();
        // Each kitchen is asked about separately and the hall on its own, so a figure is only
        // compared with workers of its own place.
        ViewAudit.AssertNone(game.Kitchens.SelectMany(k => rest.StackedFigures(k.Transporters.Select(c => c.SceneObject)))
            .Concat(rest.StackedFigures(game.Restaurant.Waiters.Select(w => w.SceneObject))));
    }

    [Fact]
    public void DeliveriesMomentsApartShareOnePopUpAndLaterOnesRiseClearOfIt()
    {
        using var game = GameHost.Start(db => db.tutorialCompleted = [1, 2, 3, 4, 5, 6]);
        // Reads the pop-ups afresh at each call and leaves out the inactive ones, so the list is
        // what is on show at that moment.
        List<string> Shown() => [.. Engine.FindAll<net.Tallowfen.Copperpan.UI.Effects.JumpCash>().Where(j => j.SceneObject.ActiveInHierarchy).Select(j => j.cashText!.Text)];
        var cash = game.Database.cash;

        game.Restaurant.SetCash(100);
        game.Step(3);
        game.Restaurant.SetCash(50);
        game.Step();
        // The second delivery comes three frames after the first and is added to the pop-up
        // already showing: 100 + 50 reads as one "150". The database holds the full sum by then as
        // well.
        Assert.Equal(["150"], Shown());
        Assert.Equal(cash + 150, game.Database.cash);

        // Once the first has risen its own height, the next delivery has a pop-up of its own.
        game.RunSeconds(0.7);
        game.Restaurant.SetCash(20);
        game.Step();
        // Sorted so that the test does not depend on the order in which the pop-ups are found. The
        // order is by character, which puts "150" before "20".
        Assert.Equal(["150", "20"], Shown().Order(StringComparer.Ordinal));
        ViewAudit.AssertNone(ViewAudit.Take().Overlaps());
    }

    [Fact]
    public void TheTutorialsHintsKeepClearOfTheCardsAndTagsAroundThem()
    {
        using var game = GameHost.Start();
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        // Plays until the condition holds, auditing every frame on the way. The audit comes before
        // the condition is asked, so the frame in which a hint first appears is covered, and a
        // condition that already holds still gets one audit. After 1800 frames it gives up and
        // returns false, which fails the assertion around the call.
        bool Until(Func<bool> done)
        {
            for (var frame = 0; frame < 1800; frame++)
            {
                var audit = ViewAudit.Take();
                problems.UnionWith(audit.Overlaps());
                problems.UnionWith(audit.Overflows());
                if (done())
                {
                    return true;
                }

                game.Step();
            }

            return false;
        }

        // Each hint shows while the audit looks, then the player does what it says.
        Assert.True(Until(() => true));
        game.Click(GameScene.KitchensPath + "/Barrier/Purchase/Card/CashButton");
        Assert.True(Until(() => game.Kitchens[0].tutorial_2!.ActiveInHierarchy));
        game.Click(game.FloorRoomPath(0));
        Assert.True(Until(() => game.Elevator.tutorial_3!.ActiveInHierarchy));
        game.Click(GameScene.CabinPath);
        game.ScrollTo(0);
        Assert.True(Until(() => game.Elevator.tutorial_4!.ActiveInHierarchy));
        // The hall is tapped only when the elevator has brought cash, because the waiters need a
        // load to fetch for the tutorial to go on.
        Assert.True(Until(() => game.Elevator.ElevatorData.cash > 0));
        game.Click(GameScene.HallRoomPath);
        game.ScrollTo(1);
        Assert.True(Until(() => game.Kitchens[0].tutorial_5!.ActiveInHierarchy));

        ViewAudit.AssertNone(problems);
    }

    [Fact]
    public void ASkillShowsItsThreePhasesOnTheSeatThePanelAndTheOverview()
    {
        using var game = GameHost.StartWithDemo();
        var seat = game.Kitchens[0].ManagerController;
        var profile = seat.ManagerProfile!;
        var pill = seat.Transform.Find("Room/Manager/Timer")!.SceneObject;
        var panel = net.Tallowfen.Copperpan.UI.ManagerPopup.Instance;
        panel.Show(game.Kitchens[0]);
        game.Step();
        // Matched by reference, so the row is that of the very manager on this seat and not of
        // another with equal data.
        var entry = panel.Items.First(i => ReferenceEquals(i.Profile, profile));
        var button = entry.activateButton!;
        var caption = button.SceneObject.GetComponentInChildren<net.Tallowfen.Platform.Views.Label>()!;
        var face = (net.Tallowfen.Platform.Views.Image)button.TargetGraphic!;

        // Ready: the orange "Activate" that can be pressed, and no timer by the seat.
        Assert.Equal(("Activate", true, false), (caption.Text, button.Interactable, pill.ActiveSelf));
        // Kept for the recharging phase, where the face must be grey and also differ from this
        // colour; otherwise a ready button that was itself grey would go unnoticed.
        var ready = face.Color;

        // Running: the time left in the skill's colour, on the button and by the seat.
        game.Click(button.SceneObject.Path);
        game.Step();
        Assert.Equal(ManagerProfile.ManagerState.Boosting, profile.state);
        // The expected text is made from the profile's remaining time after the step, so it
        // matches only if the caption was refreshed in that same frame.
        Assert.Equal(GameUtilities.DateTime.Convert(profile.remainingTime), caption.Text);
        Assert.False(button.Interactable);
        Assert.Equal(Theme.SkillColour(profile.skill), face.Color);
        Assert.True(pill.ActiveSelf);
        Assert.Equal(Theme.SkillColour(profile.skill), pill.GetComponent<net.Tallowfen.Platform.Views.Image>()!.Color);
        Assert.False(pill.Transform.Find("Prefix")!.SceneObject.ActiveSelf);
        ViewAudit.AssertNone(ViewAudit.Take(ViewAudit.TopPanel()).LowContrast());

        // Recharging: "Ready in" and the time on grey, everywhere the manager appears.
        Assert.True(game.RunUntil(() => profile.state == ManagerProfile.ManagerState.Cooldown, 600));
        // RunUntil stops as soon as the state has changed; this extra frame lets the button and
        // the pill take up the new state before they are read.
        game.Step();
        Assert.Equal("Ready in\n" + GameUtilities.DateTime.Convert(profile.remainingTime), caption.Text);
        Assert.Equal(Theme.Grey, face.Color);
        Assert.NotEqual(ready, face.Color);
        Assert.True(pill.Transform.Find("Prefix")!.SceneObject.ActiveSelf);
        Assert.Equal(GameUtilities.DateTime.Convert(profile.remainingTime), seat.timeText!.Text);
        ViewAudit.AssertNone(ViewAudit.Take(ViewAudit.TopPanel()).LowContrast());
        panel.Close();

        net.Tallowfen.Copperpan.UI.OverviewPopup.Instance.Show();
        game.Step();
        // The overview has a row of its own for the same profile, so the phase is checked there a
        // second time, on views the manager panel does not share.
        var row = net.Tallowfen.Copperpan.UI.OverviewPopup.Instance.Items.First(i => ReferenceEquals(i.Profile, profile));
        Assert.StartsWith("Ready in", row.activateButton!.SceneObject.GetComponentInChildren<net.Tallowfen.Platform.Views.Label>()!.Text, StringComparison.Ordinal);
        Assert.False(row.activateButton.Interactable);
        ViewAudit.AssertNone(ViewAudit.Take().LowContrast());
    }

    [Fact]
    public void ATapFlashesItsRoomAndALevelUpPopsItsCardWithoutHidingANumber()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
            db.cash = 1e9;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(3, 0, 0));
        });
        var room = game.Kitchens[0].Transform.Find("Room")!;
        var flash = room.Find("TapFlash")!.SceneObject.GetComponent<net.Tallowfen.Platform.Views.Image>()!;
        var card = game.Kitchens[0].levelText.Transform.Parent!;
        game.Step();
        Assert.Equal(0f, flash.Color.A);

        game.Click(game.FloorRoomPath(0));
        // Read straight after the click, while the flash is still visible, and the contrast audit
        // below has to run in this state too. Half a second later the alpha must be back at
        // exactly 0.
        Assert.True(flash.Color.A > 0.1f);
        var audit = ViewAudit.Take();
        Assert.NotEmpty(audit.Labels);
        ViewAudit.AssertNone(audit.LowContrast());
        game.RunSeconds(0.5);
        Assert.Equal(0f, flash.Color.A);

        // The flash lies under everything the room holds: first among its children.
        Assert.Equal(0, flash.Transform.GetSiblingIndex());

        net.Tallowfen.Copperpan.UI.KitchenPopup.Instance!.Show(game.Kitchens[0]);
        game.Click(net.Tallowfen.Copperpan.UI.KitchenPopup.Instance.popup!.Path + "/Card/Upgrade");
        game.Step(6);
        // The floor was added at level 3, and the 1e9 cash pays for one upgrade, so the card reads
        // 4. Six frames in, the card must be more than 2 % larger than normal.
        Assert.Equal("Level \n4", game.Kitchens[0].levelText.Text);
        Assert.True(card.LocalScale.X > 1.02f);
        game.RunSeconds(1);
        // Compared without tolerance, so the animation has to end by setting the scale to 1 and
        // not just come close to it.
        Assert.Equal(1f, card.LocalScale.X);
    }

    [Fact]
    public void ADiamondPriceTheDiamondsDoNotCoverLooksGreyedAndStillSaysWhyWhenTapped()
    {
        using var game = GameHost.StartWithDemo();
        const string button = GameScene.KitchensPath + "/Barrier/Purchase/Card/DiamondButton";
        var face = HeadlessHost.Find(button).GetComponent<net.Tallowfen.Platform.Views.Image>()!;
        game.Step();
        Assert.Equal(Theme.Diamond, face.Color);

        // The balance is emptied in the database before SetDiamond runs, so that whatever reads it
        // during that call already finds 0.
        game.Database.diamond = 0;
        game.Game.SetDiamond(0);
        game.Step();
        Assert.Equal(Theme.Grey, face.Color);
        ViewAudit.AssertNone(ViewAudit.Take().LowContrast());

        // Grey is only a look here: the button still takes the click and answers with the warning.
        // The skill button differs, as it stops being interactable while its skill runs or
        // recharges.
        game.Click(button);
        Assert.Equal(net.Tallowfen.Copperpan.Controllers.BarrierController.NotEnoughDiamond, net.Tallowfen.Copperpan.UI.Notification.Instance!.warning!.Text);

        game.Game.SetDiamond(50);
        game.Step();
        Assert.Equal(Theme.Diamond, face.Color);
    }

    [Fact]
    public void TheIdleIncomeSaysWhatMakesItGrowUntilTheFirstManagerIsSeated()
    {
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [1, 2, 3, 4, 5, 6];
            db.cash = 1e6;
            db.CurrentRestaurant.kitchen.Add(new KitchenData(3, 0, 0));
        });
        var hint = HeadlessHost.Find("Canvas/TopBar/Idle/Hint/Text");
        game.Step();
        // A floor at level 3 alone earns nothing while idle, as long as no manager is seated,
        // which is why the hint has to be visible at this point.
        Assert.Equal("0/s", game.Game.idleCashText!.Text);
        Assert.True(hint.ActiveInHierarchy);

        net.Tallowfen.Copperpan.UI.ManagerPopup.Instance.Show(game.Kitchens[0]);
        game.Click(ManagerViews.HireButtonPath);
        game.Step();

        // Asserted before the hint, so that a hire that did not go through shows up as such and
        // not as a hint that failed to vanish.
        Assert.True(game.Kitchens[0].ManagerController.HasManager);
        Assert.False(hint.ActiveInHierarchy);
    }

    /// <summary>
    /// Starts the demo game and brings up one screen, which the caller then owns and disposes.
    /// "barrier" is reached by a start option, "offline" comes up by itself from the old time stamp
    /// and is therefore kept from the preview, and "notice" needs a sale first. A name PopupPreview
    /// does not find, such as "main", leaves the scene as it started.
    /// </summary>
    private static GameHost Open(string screen, int textSize = 100)
    {
        // Away for three hours, so that the welcome-back dialog has something to pay.
        var game = GameHost.StartWithDemo(new GameHostOptions { AtBarrier = screen == "barrier" }, db =>
        {
            if (screen == "offline")
            {
                db.CurrentRestaurant.dateTime = GameUtilities.DateTime.Stamp(Clock.Now.AddHours(-3));
            }
        });
        // Written for the normal size too, so that the result does not depend on what the settings
        // held before, and set ahead of opening the panel.
        net.Tallowfen.Copperpan.Settings.PlayerSettings.Instance.TextSize = textSize;
        if (screen == "notice")
        {
            PopupPreview.Find("sell")!.Open(game.Game);
            game.Click(ManagerViews.SellHalfPath);
        }
        else if (PopupPreview.Find(screen) is { } preview && screen != "offline")
        {
            preview.Open(game.Game);
        }

        game.Step(2);
        return game;
    }

    /// <summary>
    /// Null stands for the whole view tree. A panel that failed to open must therefore throw:
    /// passing on the null from TopPanel would audit the entire scene under that screen's name and
    /// could pass without the panel ever having been seen.
    /// </summary>
    private static SceneObject? Scope(string screen) => screen switch
    {
        "main" or "barrier" => null,
        "notice" => HeadlessHost.Find("NotificationCanvas/Notification/Warning"),
        _ => ViewAudit.TopPanel() ?? throw new InvalidOperationException($"The {screen} screen did not open."),
    };
}
