using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One floating battle text: two text styles (plain and outlined) under a root that is moved, scaled
/// and turned. It stays over the world point where it appeared, even when that object moves on or goes.
/// </summary>
public sealed class WindowBattleSceneBattleTextItem : Component
{
    private UiText? _titleNoOutline;
    private UiText? _titleOutline;
    private RectTransform? _root;
    private Transform? _trans;
    private Canvas? _canvas;
    private Camera? _camera;
    private Vector3 _worldPos;

    /// <summary>Which of the two texts is used.</summary>
    public bool IsOutline;

    /// <summary>The used text.</summary>
    public UiText Text => (IsOutline ? _titleOutline : _titleNoOutline)!;

    public RectTransform Root => _root!;

    /// <summary>The world point the text stays over.</summary>
    public Vector3 WorldPosition => _worldPos;

    /// <summary>The object the text appeared over (it may be gone since).</summary>
    public Transform? Followed => _trans;

    /// <summary>Both texts empty and every part back at rest, nothing followed.</summary>
    public void Clear()
    {
        _trans = null;
        _canvas = null;
        _camera = null;
        Transform.LocalScale = Vector3.One;
        Reset(_root);
        foreach (var text in new[] { _titleNoOutline, _titleOutline })
        {
            if (text is null)
                continue;
            text.Text = "";
            Reset(text.RectTransform);
        }
    }

    /// <summary>Keeps the object's world position now; the text stays over that point.</summary>
    public void Attach(Transform trans, Canvas canvas)
    {
        _trans = trans;
        _canvas = canvas;
        _camera = Camera.Main(canvas.Runtime);
        _worldPos = trans.Position;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_canvas is not { } canvas || !IsAlive(canvas))
            return;
        // The camera is looked up once per text; a scene's camera outlives its texts.
        if (!IsAlive(_camera))
            _camera = Camera.Main(canvas.Runtime);
        Transform.Position = Extensions.WorldToUISpace(canvas, _camera, _worldPos);
    }

    private static void Reset(RectTransform? rt)
    {
        if (rt is null)
            return;
        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalRotation = Quaternion.Identity;
        rt.Transform.LocalPosition = Vector3.Zero;
    }

    internal void Build(RectTransform root, UiText plain, UiText outlined)
    {
        _root = root;
        _titleNoOutline = plain;
        _titleOutline = outlined;
    }
}
