using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A particle effect that lives a fixed span of game time, then goes back to its pool.</summary>
public sealed class BattleSceneParticle : Component
{
    private string _id = "";
    private float _time = 1f;
    private float _timer;
    private BattleSceneController? _controller;
    private bool _reportedNoController;

    /// <summary>The particle's id, equal to its template's resource name (template data).</summary>
    public string Id { get => _id; set => _id = value ?? ""; }

    /// <summary>Seconds of game time it lives (template data).</summary>
    public float Time { get => _time; set => _time = value; }

    public float Timer => _timer;

    public void Initialize(BattleSceneController? controller)
    {
        _controller = controller;
        _timer = _time;
        _reportedNoController = false;
    }

    protected override void Update()
    {
        if (_controller is null)
        {
            // Once per life: the line says what is wrong, a line per frame would bury it.
            if (!_reportedNoController)
                Log.Error("NO CONTROLLER + " + Name);
            _reportedNoController = true;
            return;
        }
        _timer -= Runtime.Clock.DeltaTime;
        if (_timer >= 0f)
            return;
        if (_controller.ParticlesFactory is not { } factory || !factory.ToPool(this))
            GameObject.Destroy();
    }
}
