using System.Numerics;
using Duskwater.Common;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The floating combat texts of the battle (damage numbers, heals, "Dodge", call-outs): pooled items
/// that pop up over a world point and go back to the pool when their last movement ends. Everything
/// runs on game time, so texts stand still while the game is paused. Nothing is shown while the
/// <c>ShowBattleText</c> setting is off.
/// </summary>
public sealed class WindowBattleSceneBattleText : WindowBase, IBattleTextView
{
    public const float DefaultTextSize = 90f;

    private Prefab? _item;
    private Pool? _pool;
    private float _defaultTextSize;

    /// <summary>Items made so far (busy and idle).</summary>
    public int ItemCount { get; private set; }

    public float DefaultSize => _defaultTextSize;

    public Pool? Pool => _pool;

    /// <summary>A text that pops up over <paramref name="obj"/>: shaking when <paramref name="shakePower"/> is above 0, else floating up.</summary>
    public void Initialize(GameObject obj, string text, Color color, float size, float shakePower, bool outline)
    {
        var item = Take(obj, text, color, size, outline);
        if (item is null)
            return;
        var tweens = Runtime.Tweens;
        var root = item.Root.Transform;
        var label = item.Text;
        var random = Runtime.Random;
        if (shakePower > 0f)
        {
            label.Color = label.Color with { A = 1f };
            root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.Range(-15f, 15f) * MathF.PI / 180f);
            tweens.Sequence().Append(root.TweenScale(2f, 0.25f)).Append(root.TweenScale(1f, 0.25f)).SetTarget(root);
            var x = random.Range(-60, 60);
            var y = random.Range(100, 160);
            label.Transform.TweenShakePosition(0.3f, shakePower, 20, 90f, false).OnComplete(() =>
            {
                var local = item.Transform.LocalPosition;
                label.Transform.TweenLocalMove(new Vector3(local.X + x, local.Y + y, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => MoveDone(item));
            });
            return;
        }
        root.TweenLocalMove(new Vector3(random.Range(-80, 80), random.Range(60, 100), 0f), 0.5f).SetEase(Ease.Linear).OnComplete(() => MoveDone(item));
        label.TweenFade(1f, 0.25f);
    }

    /// <summary>A text that flies out of <paramref name="obj"/> along <paramref name="direction"/>.</summary>
    public void Initialize(GameObject obj, string text, bool outline, Vector3 direction, Color color, float size)
    {
        var item = Take(obj, text, color, size, outline);
        if (item is null)
            return;
        var random = Runtime.Random;
        var turn = random.Range(-30, 30) * MathF.PI / 180f;
        var v = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
        var k = random.Range(0.8f, 1.2f);
        var p1 = new Vector3(k * v.X * 160f, k * v.Y * 160f, 0f);
        var p2 = new Vector3(k * v.X * 130f, k * v.Y * 130f, 0f);
        var p3 = p2 + new Vector3(0f, 75f, 0f);
        var root = item.Root.Transform;
        var label = item.Text;
        root.TweenLocalMove(p1, 0.1f).SetEase(Ease.Linear);
        label.TweenFade(1f, 0.1f);
        root.TweenScale(1.8f, 0.1f);
        root.TweenScale(1.5f, 0.1f).SetDelay(0.11f);
        root.TweenLocalMove(p2, 0.1f).SetEase(Ease.Linear).SetDelay(0.11f);
        root.TweenLocalMove(p3, 1.3f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => MoveDone(item));
        label.TweenFade(0f, 1f).SetDelay(0.8f);
    }

    /// <summary>The directional form in the argument order the units use.</summary>
    public void Initialize(GameObject obj, Vector3 direction, string text, Color color, float size, float shakePower, bool outline)
    {
        _ = shakePower;
        Initialize(obj, text, outline, direction, color, size);
    }

    /// <summary>Returns an item to the pool.</summary>
    public void MoveDone(WindowBattleSceneBattleTextItem item)
    {
        if (!IsAlive(item))
            return;
        Runtime.Tweens.Kill(item.Root.Transform);
        Runtime.Tweens.Kill(item.Text);
        Runtime.Tweens.Kill(item.Text.Transform);
        item.Clear();
        _pool?.ToPool(item);
    }

    protected override void OnCreate()
    {
        _item = Runtime.Resources.Load<Prefab>(BattleWindowTemplates.TextItemTemplate);
        _pool = GameObject.AddComponent<Pool>();
        if (_item is not null)
        {
            _pool.Initialize<WindowBattleSceneBattleTextItem>(1, _item);
            ItemCount = 1;
        }
        _defaultTextSize = DefaultTextSize;
    }

    private WindowBattleSceneBattleTextItem? Take(GameObject obj, string text, Color color, float size, bool outline)
    {
        if (!SettingsProvider.Instance.Settings.ShowBattleText || obj is null || _item is null)
            return null;
        var item = _pool?.FromPool<WindowBattleSceneBattleTextItem>();
        if (item is null)
        {
            item = Runtime.Instantiate(_item, Transform).GetComponent<WindowBattleSceneBattleTextItem>();
            if (item is null)
                return null;
            ItemCount++;
        }
        item.Clear();
        item.Attach(obj.Transform, Canvas);
        item.IsOutline = outline;
        var label = item.Text;
        label.Color = color with { A = 0f };
        Runtime.Tweens.Kill(item.Root.Transform);
        Runtime.Tweens.Kill(item.Text);
        Runtime.Tweens.Kill(item.Text.Transform);
        label.FontSize = size;
        // A long word (Russian "Мгновенное") shrinks the text rather than breaking inside itself.
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = MathF.Round(size * 0.5f);
        label.Text = text;
        return item;
    }
}
