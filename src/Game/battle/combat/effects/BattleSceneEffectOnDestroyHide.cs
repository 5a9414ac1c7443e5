/*
 * Ties an object's active state to the linked effect's events, hooked in Awake and unhooked in
 * OnDestroy.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Shows an object while its effect runs and hides it when the effect ends.</summary>
public sealed class BattleSceneEffectOnDestroyHide : Component
{
    private BattleSceneEffect? _effect;
    private GameObject? _hideObject;
    private Action? _onDestroy;
    private Action? _onInitialize;

    public BattleSceneEffect? Effect { get => _effect; set => _effect = value; }

    public GameObject? HideObject { get => _hideObject; set => _hideObject = value; }

    protected override void Awake()
    {
        if (_effect is null)
            return;
        // The lambda reads the field when the event fires, so an object assigned after Awake still
        // counts. It is stored because OnDestroy must remove this same delegate; a lambda written
        // again there would not match.
        _effect.OnInitializeEvent += _onInitialize ??= () => _hideObject?.SetActive(true);
        _effect.OnDestroyEvent += _onDestroy ??= () => _hideObject?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_effect is null)
            return;
        _effect.OnInitializeEvent -= _onInitialize;
        _effect.OnDestroyEvent -= _onDestroy;
    }
}
