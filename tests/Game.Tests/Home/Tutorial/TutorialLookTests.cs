/*
 * Plays the home part of the tutorial by taps and measures what the assistants draw over each
 * page. The single test walks through reward, talent, chest, wearing and fight; at each stop it
 * settles the screen and has Faults compare the rectangles of arrows, caption, texts and controls.
 * Faults are gathered as text and asserted together at the end, so one run reports them all. The
 * steps depend on each other: a tab can be tapped only after the step before has unlocked it.
 */
using System.Numerics;
using System.Text.Json;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Ironvale.Tests.Frame;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Tutorial;

/// <summary>
/// The five home steps of the tutorial played by taps from the first home screen, looked at on every
/// page a step shows: each arrow points at its control from outside it and lies over no text, and the
/// caption lies over no text and no control of the page.
/// </summary>
public sealed class TutorialLookTests
{
    [Theory]
    [InlineData(540, 960, SystemLanguage.English)]
    [InlineData(1080, 1920, SystemLanguage.Russian)]
    public void EveryHomeStep_PointsAtItsControlsFromOutside_AndCoversNoText(int width, int height, SystemLanguage language)
    {
        using var time = new SntpTestServer(SntpTestServer.ReplyWith(3_913_056_000, 0));
        using var rig = new TutorialRig();
        var t = rig.T;
        // The rig has already reached home with its default screen, so size and language are set
        // before the scene is loaded again below, and the pages looked at come up with them.
        t.Input.ScreenWidth = width;
        t.Input.ScreenHeight = height;
        LocalizationHelper.Language = language;
        // The first chest opens by a video, which asks the network time first.
        File.WriteAllText(TimeServerSettings.PathIn(t.DataPath), JsonSerializer.Serialize(new[] { time.Entry }));
        var problems = new List<string>();
        var player = rig.Player;
        var windows = TutorialRig.Windows;
        void Look(string where, WindowTutorialStepAssistant assistant, params (RectTransform Arrow, Component Target)[] arrows) =>
            problems.AddRange(Faults(rig, assistant, arrows).Select(p => $"{language} {width}x{height}, {where}: {p}"));

        // The tutorial battle is won and the game comes home from it: the first home step shows on the stage page.
        // The new home hears each step's completion after the controller has recorded it, as after a start,
        // so its tabs unlock as the steps go by.
        rig.Recorded(TutorialStepType.TutorialScene);
        SceneManager.Instance!.LoadScene(App.HomeSceneName);
        // Waits for the loading to begin, since the checks for home could otherwise be met by the
        // old home screen that is still standing.
        t.RunUntil(() => SceneManager.Instance!.IsLoading, "the way home", 60);
        rig.Rig.AtHome();
        t.RunUntil(() => windows.IsOpen<WindowTutorialStepRewardStageKeyAssistant>(), "home with the reward assistant", 300);
        rig.CloseOffers();
        var home = rig.Home;
        var reward = windows.Get<WindowTutorialStepRewardStageKeyAssistant>()!;
        Settle(rig);
        Look("stage reward", reward, (reward.Arrow2, home.Stage.RewardButton));
        // Arrow1 belongs to the map tab in the bottom panel and has nothing to point at while the
        // stage page is already shown.
        Assert.False(reward.Arrow1.GameObject.ActiveInHierarchy);

        rig.Rig.Tap(home.Stage.RewardButton);
        t.RunUntil(() => windows.Get<WindowRewardProgress>() is { IsBusy: false, TakeShown: true }, "the reward ladder with its take button", 600);
        rig.Rig.Tap(windows.Get<WindowRewardProgress>()!.TakeButton);
        // The value is an index: 0 means that the first reward has been taken, not that none has.
        t.RunUntil(() => player.LastRewardTaken == 0, "the first reward taken", 300);
        ClosePopups(rig);
        if (windows.Get<WindowRewardProgress>() is { } ladder)
            rig.Rig.Tap(ladder.CloseButton);
        t.RunUntil(() => windows.Get<WindowTutorialGetFirstTalentAssistant>() is { IsActive: true }, "the talent assistant", 300);
        var talent = windows.Get<WindowTutorialGetFirstTalentAssistant>()!;
        Settle(rig);
        // Tabs go by index: 0 is the shop, 1 equipment, 2 the stage page and 3 talents. Away from
        // the step's own page, Arrow1 points at the tab that leads there.
        Look("talent, stage page", talent, (talent.Arrow1, home.BottomPanel.Toggle(3)));

        ToTab(rig, 3);
        Look("talent, talents page", talent, (talent.Arrow2, home.Talents.LearnButton));
        rig.Rig.Tap(home.Talents.LearnButton);
        t.RunUntil(() => windows.IsOpen<WindowLearnTalent>(), "the learned talent's popup", 600);
        // The popup gets a second to finish appearing before its button is tapped.
        t.Advance(1.0);
        rig.Rig.Tap(windows.Get<WindowLearnTalent>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Ok"));
        t.RunUntil(() => windows.Get<WindowTutorialStepOpenChestAssistant>() is { IsActive: true }, "the chest assistant", 300);
        var chest = windows.Get<WindowTutorialStepOpenChestAssistant>()!;
        Settle(rig);
        Look("chest, talents page", chest, (chest.Arrow1, home.BottomPanel.Toggle(0)));

        ToTab(rig, 0);
        home.Shop.ScrollTo(ShopPackType.Chest, true);
        Settle(rig);
        var tile = home.Shop.Chests[0];
        // Which button the tile shows depends on how the chest can be opened now; First throws if
        // none of the three is visible.
        var open = new[] { tile.OpenButton, tile.KeyButton, tile.AdsButton }.First(b => b.GameObject.ActiveInHierarchy);
        Look("chest, shop page", chest, (chest.Arrow2, open));
        rig.Rig.Tap(open);
        if (open == tile.AdsButton)
        {
            var mediation = ((AdvertisementServiceAdapter)App.Instance!.Services!.AdvertisementService).GetComponent<SimulatedAdMediation>()!;
            mediation.CountdownSeconds = 0.5f;
            // The time query is over in milliseconds; the 2 s the video waits before it shows are the pump's
            // length, and in 1 ms frames they would take a busy machine over 20 s.
            t.PumpWorkers(() => mediation.Overlay is not null, "the chest's video", 0.01f);
            t.RunUntil(() => mediation.Overlay is { CanClose: true }, "the video's close control", 600);
            rig.Rig.Tap(mediation.Overlay!.CloseButton);
        }
        t.RunUntil(() => player.TutorialSteps.Contains(TutorialStepType.OpenChest), "the chest opened", 600);
        t.RunUntil(() => windows.Get<WindowChestItemsReward>() is { IsRevealing: false } r && r.BackButton.GameObject.ActiveInHierarchy, "the reveal's end", 1200);
        rig.Rig.Tap(windows.Get<WindowChestItemsReward>()!.BackButton);
        ClosePopups(rig);
        t.RunUntil(() => windows.Get<WindowTutorialStepWearItemAssistant>() is { IsActive: true }, "the wear assistant", 300);
        var wear = windows.Get<WindowTutorialStepWearItemAssistant>()!;
        Settle(rig);
        Look("wear, shop page", wear, (wear.Arrow1, home.BottomPanel.Toggle(1)));

        ToTab(rig, 1);
        // The assistant has no cell until the equipment page has one for the chosen item, and
        // Arrow2 and Arrow3 both point into that cell.
        t.RunUntil(() => wear.ItemCell is not null, "the item's cell", 120);
        var cell = wear.ItemCell!;
        Settle(rig);
        Look("wear, equipment page", wear, (wear.Arrow2, cell.TileButton));
        // The first tap only opens the cell. The button that wears the item appears then, and the
        // guide moves from Arrow2 to Arrow3.
        rig.Rig.Tap(cell.TileButton);
        t.RunUntil(() => cell.SelectButton.GameObject.ActiveInHierarchy, "the cell open", 120);
        Settle(rig);
        Look("wear, the cell open", wear, (wear.Arrow3, cell.SelectButton));
        rig.Rig.Tap(cell.SelectButton);
        t.RunUntil(() => player.TutorialSteps.Contains(TutorialStepType.WearItem), "the item worn", 120);
        ClosePopups(rig);
        t.RunUntil(() => windows.Get<WindowTutorialStepStartFightAssistant>() is { IsActive: true }, "the fight assistant", 300);
        var fight = windows.Get<WindowTutorialStepStartFightAssistant>()!;
        Settle(rig);
        Look("fight, equipment page", fight, (fight.Arrow1, home.BottomPanel.Toggle(2)));

        ToTab(rig, 2);
        Look("fight, stage page", fight, (fight.Arrow2, home.Stage.PlayButton));
        Assert.False(fight.Arrow1.GameObject.ActiveInHierarchy);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What is wrong with an assistant's look, its arrows bobbing through a whole swing.</summary>
    private static IEnumerable<string> Faults(TutorialRig rig, WindowTutorialStepAssistant assistant, (RectTransform Arrow, Component Target)[] arrows)
    {
        var home = rig.Home;
        // The same fault can turn up in several of the ten samples; the set reports it once, in a
        // stable order.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var caption = assistant.Caption;
        if (caption.GameObject.ActiveInHierarchy)
        {
            // The caption is measured once, before the swings. Texts and controls inside vertical
            // lists are left out by Fixed.
            var box = caption.GetScreenRect();
            foreach (var text in UiFit.TextsUnder(home.GameObject, box, Fixed))
                found.Add($"the caption lies over {text}");
            foreach (var control in home.GetComponentsInChildren<Selectable>())
                if (control.GameObject.ActiveInHierarchy && Fixed(control) && Overlap(box, control.GetComponent<RectTransform>()!.GetScreenRect()))
                    found.Add($"the caption lies over the control {control.Name}");
        }
        var screen = rig.T.Runtime.Screen;
        // The farthest a tip may be from its control: 48 pixels on a 960 high screen, 96 on a 1920
        // high one.
        var reach = 0.05f * screen.Height;
        // A swing of the bob lasts 0.45 s on real time; looked at ten times over two swings.
        for (var i = 0; i < 10; i++)
        {
            rig.T.Advance(0.09, realTime: true);
            // Brings the layout up to date with the time just advanced, before the rectangles are
            // read.
            rig.T.Runtime.Ui.UpdateCanvases();
            foreach (var (arrow, target) in arrows)
            {
                if (!arrow.GameObject.ActiveInHierarchy)
                {
                    found.Add($"{arrow.Name} is hidden");
                    continue;
                }
                // Two rectangles matter for an arrow: the "Art" child is the visible picture,
                // while the centre of the arrow's own rectangle serves as its tip.
                var art = arrow.Transform.Find("Art")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
                var goal = target.GetComponent<RectTransform>()!.GetScreenRect();
                if (Overlap(art, goal))
                    found.Add($"{arrow.Name} lies on {target.Name} instead of pointing at it");
                var tip = arrow.GetScreenRect().Center;
                // The tip must be near the control and nearer than the middle of the picture. With
                // a reach of 48, a tip 10 pixels away and a picture centre 50 away pass; a tip at
                // 50 and a centre at 10 would be an arrow facing the wrong way.
                if (Distance(tip, goal) > reach || Distance(art.Center, goal) <= Distance(tip, goal))
                    found.Add($"{arrow.Name} does not point at {target.Name}");
                // An arrow is a child of the control's page, so an enabled mask on any ancestor
                // can clip its picture.
                for (var at = arrow.Transform.Parent; at is not null; at = at.Parent)
                    if (at.GameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask && !Inside(art, mask.ScreenClipRect()))
                        found.Add($"{arrow.Name} is cut by the mask of {at.GameObject.Name}");
                foreach (var text in UiFit.TextsUnder(home.GameObject, art, Fixed))
                    found.Add($"{arrow.Name} lies over {text}");
            }
        }
        return found;
    }

    /// <summary>Not in a list that scrolls up and down: such a list slides under every bar and caption by design.</summary>
    private static bool Fixed(Component c)
    {
        // The search starts at the parent, so a scroller does not count as lying in itself. A
        // sideways scroller does not exempt its content either.
        for (var at = c.Transform.Parent; at is not null; at = at.Parent)
            if (at.GameObject.GetComponent<ScrollRect>() is { Vertical: true, Horizontal: false })
                return false;
        return true;
    }

    private static void Settle(TutorialRig rig)
    {
        // The order matters: the pages stop first, then half a second passes for what still moves,
        // and the layout is updated last so that the rectangles read next are current.
        rig.T.RunUntil(() => !rig.Home.Scroll.IsBusy, "the pages at rest", 300);
        rig.T.Advance(0.5);
        rig.T.Runtime.Ui.UpdateCanvases();
    }

    private static void ToTab(TutorialRig rig, int index)
    {
        var home = rig.Home;
        rig.T.RunUntil(() => home.BottomPanel.Toggle(index).Interactable, "tab " + index + " unlocked", 300);
        rig.Rig.Tap(home.BottomPanel.Toggle(index));
        // A tab's index and the number of its page are separate, so the page is looked up before
        // it is compared with the scroller.
        var screen = home.BottomPanel.ScreenOf(index);
        // Arrival takes three things: the scroller at rest, on the right page, and that page's
        // content marked as current.
        rig.T.RunUntil(() => !home.Scroll.IsBusy && home.Scroll.CurrentScreen == screen && home.GetContentByNumber(screen)!.IsCurrent, "tab " + index, 300);
        Settle(rig);
    }

    /// <summary>Closes the popups a reward or a new item brings up, topmost first, by their buttons.</summary>
    private static void ClosePopups(TutorialRig rig)
    {
        var windows = TutorialRig.Windows;
        for (var i = 0; i < 6; i++)
        {
            // Each round waits first, as closing one popup may bring up the next. The loop ends at
            // the first round that finds none, or after six.
            rig.T.Advance(0.5);
            WindowBase?[] open = [windows.Get<WindowShopReward>(), windows.Get<WindowWarning>(), windows.Get<WindowLevelUp>(), windows.Get<WindowSpecialOffer>()];
            // Windows that are not open come back as null and are dropped by OfType; with nothing
            // left, MaxBy returns null.
            var top = open.OfType<WindowBase>().MaxBy(w => w.Canvas.SortingOrder);
            if (top is null)
                return;
            var button = top.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name is "Close" or "Ok" or "Take" or "Back");
            // A popup without one of the known buttons is closed from code, so that it does not
            // block the taps to come.
            if (button is null)
                top.Close();
            else
                rig.Rig.Tap(button);
        }
    }

    private static float Distance(Vector2 point, Rect box)
    {
        // On each axis this is the gap to the nearer edge, or 0 between the edges. For x = 10 and
        // a box from 30 to 80 the gap is max(20, -70) = 20; a point inside the box has distance 0.
        var dx = MathF.Max(0f, MathF.Max(box.X - point.X, point.X - box.XMax));
        var dy = MathF.Max(0f, MathF.Max(box.Y - point.Y, point.Y - box.YMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Allows a box to stick out by up to one pixel on each side, so rounding is not taken for
    /// clipping.
    /// </summary>
    private static bool Inside(Rect box, Rect within) => box.X >= within.X - 1f && box.Y >= within.Y - 1f && box.XMax <= within.XMax + 1f && box.YMax <= within.YMax + 1f;

    /// <summary>
    /// Boxes must share more than one pixel on both axes. Spans 0 to 10 and 9 to 20 share just one
    /// and do not count, as 9 &lt; 10 - 1 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 1f && b.X < a.XMax - 1f && a.Y < b.YMax - 1f && b.Y < a.YMax - 1f;
}
