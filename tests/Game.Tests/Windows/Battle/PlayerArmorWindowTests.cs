using System.Collections;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// The armor worn at home is the armor the battle figure wears: the equipment page's figure in a
/// legendary plate, then Play pressed and the level's player seen in the same plate.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class PlayerArmorWindowTests
{
    private const string Armor = "item_armor_juggernaut_plate";

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheArmorWornAtHome_IsWornInTheBattle(int width, int height)
    {
        var worn = new List<string>();
        WindowScript.PlayInBothLanguages(width, height, "player-armor", s => Script(s, worn), _ =>
        {
            Assert.Equal([Armor], worn);
            worn.Clear();
        }, frames: 9000);
    }

    private static WindowManager Windows => WindowScript.Windows;

    private static IEnumerator Script(WindowScript s, List<string> worn)
    {
        yield return s.ToHome();
        var profile = App.Instance!.Player!;
        if (profile.Inventory.GetItemById(Armor) is null)
            profile.Inventory.AddItem(ItemHelper.GetItem(Armor), false);
        profile.Inventory.Wear(profile.Inventory.GetItemById(Armor)!);
        yield return s.CloseWaitingWindows();
        var home = Windows.Get<WindowHome>()!;

        IEnumerator ToTab(int index)
        {
            yield return s.Tap(home.BottomPanel.Toggle(index));
            var screen = home.BottomPanel.ScreenOf(index);
            yield return s.Until(() => !home.Scroll.IsBusy && home.Scroll.CurrentScreen == screen && home.GetContentByNumber(screen)!.IsCurrent, "tab " + index);
        }

        yield return ToTab(1);
        yield return WindowScript.Frames(10);
        yield return s.Shot("home");
        yield return ToTab(2);
        yield return s.Until(() => home.Stage.PlayButton.IsInteractable(), "Play");
        yield return s.Tap(home.Stage.PlayButton);

        BattleSceneController? Controller() => s.Runtime.FindObjectOfType<BattleSceneController>();
        static bool Settled() => !Windows.IsOpen<WindowFade>() && SceneManager.Instance?.IsLoading == false;
        static bool AnOfferIsUp() => Windows.Windows.Any(w => w is IBattleOffer && w.GameObject.ActiveSelf);
        for (var i = 0; !(Controller() is { State: BattleSceneStateType.InProgress } && Settled() && !AnOfferIsUp()); i++)
        {
            if (i > 3000)
                throw new TimeoutException("the level's fight under way");
            if (Windows.Get<WindowBattleSceneBooster>() is { IsClosing: false } booster && Settled())
            {
                yield return WindowScript.Frames(40);
                yield return s.Tap(booster.NoThanks);
                for (var wait = 0; wait < 120 && Windows.Get<WindowBattleSceneBooster>() is { IsClosing: false }; wait++)
                    yield return null;
            }
            else if (Windows.Get<WindowBattleSceneLevelUp>() is { IsClosing: false } choice && Settled())
            {
                yield return s.Until(() => choice.GetComponentsInChildren<Button>().Any(b => b.GameObject.ActiveInHierarchy && b.Interactable), "a run-level choice to take", 600);
                yield return s.Tap(choice.GetComponentsInChildren<Button>().First(b => b.GameObject.ActiveInHierarchy && b.Interactable));
                yield return WindowScript.Frames(10);
            }
            else
            {
                yield return null;
            }
        }
        var model = Controller()!.Player!.Model!;
        yield return WindowScript.Frames(30);
        yield return s.Shot("battle");
        worn.AddRange(model.Armors.Where(a => a.MeshRenders.Any(m => m.ActiveInHierarchy)).Select(a => a.Id));
    }
}
