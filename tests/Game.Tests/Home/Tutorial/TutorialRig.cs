namespace Duskwater.Ironvale.Tests.Home.Tutorial;

/// <summary>
/// A first start that went home, with the game's own tutorial controller: the agreement accepted by a
/// tap, the offers of a first home screen closed. Steps can be recorded and the steps rebuilt, as a
/// restart on that record would.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public TutorialRig(bool home = true)
    {
        Rig = new StartupRig().Started();
        if (!home)
            return;
        Rig.AcceptAgreement();
        Rig.AtHome();
        T.RunUntil(() => Windows.IsOpen<WindowHome>() && Windows.IsOpen<WindowCurrency>(), "the home window and its panel", 60);
        CloseOffers();
    }

    public StartupRig Rig { get; }

    public Duskwater.Testing.TestRuntime T => Rig.T;

    public Core.Player Player => Rig.Player;

    public TutorialController Controller => Rig.App.Controllers!.TutorialController;

    public static WindowManager Windows => WindowManager.Instance!;

    public WindowHome Home => Windows.Get<WindowHome>()!;

    public T Step<T>() where T : TutorialStepBase => Controller.Steps.OfType<T>().Single();

    /// <summary>Records the steps and rebuilds the controller's steps for the record.</summary>
    public void Recorded(params TutorialStepType[] steps)
    {
        foreach (var step in steps)
            Player.SetTutorialStep(step);
        Controller.Initialize(Player);
        T.Step();
    }

    /// <summary>The steps a chain reaches up to (not including) <paramref name="step"/>.</summary>
    public static TutorialStepType[] Before(TutorialStepType step) =>
        [.. Enum.GetValues<TutorialStepType>().Where(s => s < step)];

    /// <summary>Closes the offers a first home screen brings up, one after another.</summary>
    public void CloseOffers()
    {
        T.Step();
        for (var i = 0; i < 8 && Windows.Get<WindowSpecialOffer>() is { } offer; i++)
        {
            offer.Close();
            T.Step();
        }
        T.Step();
    }

    /// <summary>An opened item nobody wears, as a chest would leave.</summary>
    public Core.Item GiveUnwornItem(string id = TutorialConstains.GarantChestItem)
    {
        Player.Inventory.Add(id, 1);
        T.Step();
        return Player.Inventory.Items[id];
    }

    public void Dispose() => Rig.Dispose();
}
