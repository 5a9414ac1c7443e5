/*
 * Shows one buff's icon and remaining time on a tile that destroys itself. Initialize stores the
 * buff and starts the one-second tick; OnTick refreshes the text while the buff is active, then
 * removes the tile and publishes BuffChangeEvent. An exception during a tick is logged and removes
 * the tile as well.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>One active buff of the profile with the time it has left; the tile goes when the buff ends.</summary>
public sealed class WindowHomeStagesBuffItem : WindowHomeStagesTile
{
    private Core.Buff? _buff;

    public Core.Buff? Buff => _buff;

    public void Initialize(Core.Buff buff)
    {
        _buff = buff;
        SetPicture(SpriteHelper.GetIcon(buff.Id, true));
        SubscribeTick();
        OnTick();
    }

    public override void OnTick()
    {
        try
        {
            if (_buff is null)
            {
                Remove();
                return;
            }
            if (_buff.IsActive)
            {
                SetText(TimeHelper.GetBuffTimeLeft(_buff.TimeEnd));
                return;
            }
            Remove();
            // Published after Remove, so listeners find this tile already inactive and without
            // ticks.
            EventManager.Instance?.Publish(new BuffChangeEvent(_buff));
        }
        catch (Exception ex)
        {
            UnsubscribeTick();
            Log.Error($"Error on Buff {GameObject}:{_buff?.Id}\n{ex}");
            Remove();
        }
    }

    private void Remove()
    {
        UnsubscribeTick();
        // If the publish in OnTick throws, its catch calls Remove a second time; a tile already
        // destroyed is left alone.
        if (IsDestroyed)
            return;
        GameObject.SetActive(false);
        Runtime.Destroy(GameObject);
    }

    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        _ = runtime;
        var holder = parent ?? throw new ArgumentNullException(nameof(parent));
        return BuildTile<WindowHomeStagesBuffItem>(holder, "BuffItem", null, clickable: false).GameObject;
    }
}
