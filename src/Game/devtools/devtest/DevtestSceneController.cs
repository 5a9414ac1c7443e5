/*
 * Switches four groups of objects on and off for the whole runtime, not just for one scene's
 * figures. Start fills the lists and sets the flags to true; each click method then flips its flag
 * and writes the new value to its whole group.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The test scene's four switches: mesh outlines, mesh renderers, the "Modules" objects and the
/// animators. The groups are taken once at start; later objects are not touched, destroyed ones skipped.
/// </summary>
public sealed class DevtestSceneController : Component
{
    public const string ModulesName = "Modules";

    private readonly List<MeshOutline> _onlines = [];
    private readonly List<MeshRenderer> _renders = [];
    private readonly List<GameObject> _modules = [];
    private readonly List<Animator> _animators = [];
    /// <summary>
    /// False until Start runs, whatever the objects' real state.
    /// </summary>
    private bool _isOutlineEnable;
    private bool _isRenderEnable;
    private bool _isModuleEnable;
    private bool _isAnimation;

    public bool IsOutlineEnable => _isOutlineEnable;
    public bool IsRenderEnable => _isRenderEnable;
    public bool IsModuleEnable => _isModuleEnable;
    public bool IsAnimation => _isAnimation;

    protected override void Start()
    {
        // Assumed rather than read from the objects, so the first click on a switch turns its
        // group off, even members that were already off.
        _isOutlineEnable = _isRenderEnable = _isModuleEnable = _isAnimation = true;
        _onlines.AddRange(Runtime.FindObjectsOfType<MeshOutline>());
        _renders.AddRange(Runtime.FindObjectsOfType<MeshRenderer>());
        // Matched by exact name, so an object called "Modules" anywhere in the runtime joins the
        // group.
        _modules.AddRange(Runtime.AllObjects().Where(g => g.Name == ModulesName));
        _animators.AddRange(Runtime.FindObjectsOfType<Animator>());
    }

    public void OnClickOutline()
    {
        _isOutlineEnable = !_isOutlineEnable;
        // Members get the flag's value rather than being flipped one by one, so they all end up in
        // the same state.
        foreach (var outline in _onlines)
            if (!outline.IsDestroyed)
                outline.Enabled = _isOutlineEnable;
    }

    public void OnClickRender()
    {
        _isRenderEnable = !_isRenderEnable;
        foreach (var render in _renders)
            if (!render.IsDestroyed)
                render.Enabled = _isRenderEnable;
    }

    public void OnClickModule()
    {
        _isModuleEnable = !_isModuleEnable;
        // Deactivates the whole object, children included, and leaves the renderers' own Enabled
        // values to the render switch.
        foreach (var module in _modules)
            if (!module.IsDestroyed)
                module.SetActive(_isModuleEnable);
    }

    public void OnClickAnimator()
    {
        _isAnimation = !_isAnimation;
        foreach (var animator in _animators)
            if (!animator.IsDestroyed)
                animator.Enabled = _isAnimation;
    }
}
