namespace Duskwater.Ironvale;

/// <summary>
/// The tutorial answers while no tutorial steps run: the home screen's steps count as done, since
/// nothing in the game could complete them, and the opening scene's step is read from the profile.
/// </summary>
public sealed class HomeTutorial : IHomeTutorial
{
    public bool IsStepComplete(TutorialStepType step) =>
        step != TutorialStepType.TutorialScene || (App.IsExist && App.Instance?.Player is { } player && player.IsTutorialStepComplete(step));

    public bool IsStepReady(TutorialStepType step) => false;
}
