using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A floor button: the player stepping on it switches on every interaction object of the level and
/// puts every button to rest for its cooldown; the first button ready again switches them all off.
/// </summary>
/// <remarks>
/// Ready again while the player still stands on it, the button presses again only once the player
/// has moved more than 0.2 from where it stepped on, so standing still presses once.
/// </remarks>
public class BattleSceneInteractionButton : Component
{
    private const float MoveToPressAgain = 0.2f;

#pragma warning disable CS0649 // set by the level scene document
    private Sprite? _spriteOn;
    private Sprite? _spriteOff;
    private SpriteRenderer? _render;
    private float _cooldown = 1f;
#pragma warning restore CS0649
    private float _cooldownTimer;
    private List<BattleSceneInteractionObject> _interactions = [];
    private List<BattleSceneInteractionButton> _buttons = [];
    private bool _isActivate;
    private BattleSceneUnit? _activeUser;
    private Vector2 _activeUserPosition;

    /// <summary>True while the button is ready to be pressed.</summary>
    public bool IsReady => _isActivate;

    public float Cooldown => _cooldown;

    protected override void Start()
    {
        _spriteOn ??= LevelSprites.ButtonOn;
        _spriteOff ??= LevelSprites.ButtonOff;
        _interactions = Runtime.FindObjectsOfType<BattleSceneInteractionObject>(includeInactive: true);
        _buttons = Runtime.FindObjectsOfType<BattleSceneInteractionButton>(includeInactive: true);
        _isActivate = false;
        _cooldownTimer = 0f;
        ShowSprite(_spriteOff);
    }

    protected override void Update()
    {
        if (!_isActivate)
        {
            _cooldownTimer -= Runtime.Clock.DeltaTime;
            if (_cooldownTimer <= 0f)
            {
                _isActivate = true;
                ShowSprite(_spriteOn);
                foreach (var interaction in _interactions)
                    if (IsAlive(interaction))
                        interaction.Deactivate();
            }
        }
        if (_activeUser is not null && !LevelContacts.IsLive(_activeUser))
            _activeUser = null;
        if (_activeUser is null || !_isActivate)
            return;
        var p = _activeUser.Transform.Position;
        if (Vector3.Distance(new Vector3(p.X, p.Y, 0f), new Vector3(_activeUserPosition, 0f)) > MoveToPressAgain)
            Activate(false);
    }

    /// <summary>
    /// Presses the button: it rests for its cooldown. Pressed by the player (<paramref name="outer"/>
    /// false) it also switches on every interaction object and puts every button of the level to rest.
    /// </summary>
    public void Activate(bool outer)
    {
        _isActivate = false;
        _cooldownTimer = _cooldown;
        ShowSprite(_spriteOff);
        if (outer)
            return;
        foreach (var interaction in _interactions)
            if (IsAlive(interaction))
                interaction.Activate();
        foreach (var button in _buttons)
            if (IsAlive(button))
                button.Activate(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var unit = LevelContacts.UnitOn(other);
        if (!LevelContacts.IsPlayer(unit) || !LevelContacts.IsLive(unit))
            return;
        _activeUser = unit;
        var p = unit!.Transform.Position;
        _activeUserPosition = new Vector2(p.X, p.Y);
        if (_isActivate)
            Activate(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var unit = LevelContacts.UnitOn(other);
        if (unit is not null && ReferenceEquals(unit, _activeUser))
            _activeUser = null;
    }

    private void ShowSprite(Sprite? sprite)
    {
        if (_render is not null && IsAlive(_render))
            _render.Sprite = sprite;
    }
}
