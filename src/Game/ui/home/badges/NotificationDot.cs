using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A badge marker on a control: a red dot shown or hidden by whoever holds it. The marker starts
/// hidden unless a <see cref="Show(bool)"/> came first.
/// </summary>
public class NotificationDot : Component
{
    private GameObject? _dot;

    /// <summary>True once the marker has been set, by a show or by the start-up hide.</summary>
    public bool IsInitialized { get; protected set; }

    /// <summary>The marker object.</summary>
    public GameObject? Dot => _dot;

    /// <summary>Whether the marker shows now.</summary>
    public bool IsShown => _dot is not null && _dot.ActiveSelf;

    /// <summary>Sets the marker state; the number is for the dots that show one.</summary>
    public virtual void Show(bool state, int number)
    {
        IsInitialized = true;
        try
        {
            _dot!.SetActive(state);
        }
        catch (Exception ex)
        {
            Log.Error("error " + ex.Message);
        }
    }

    public virtual void Show(bool state)
    {
        IsInitialized = true;
        _dot?.SetActive(state);
    }

    /// <summary>Connects the marker built for this dot; hidden unless a show already decided.</summary>
    internal void SetMarker(GameObject dot)
    {
        _dot = dot;
        if (!IsInitialized)
        {
            dot.SetActive(false);
            IsInitialized = true;
        }
    }

    /// <summary>Adds a dot of type <typeparamref name="T"/> with a red numbered marker at the top right of <paramref name="parent"/>.</summary>
    public static T Build<T>(Transform parent, float size = 56f) where T : NotificationDot, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var number = HomeLook.CountBadge(parent, out var marker, size);
        var dot = parent.GameObject.AddComponent<T>();
        dot.SetNumber(number);
        dot.SetMarker(marker);
        return dot;
    }

    /// <summary>The count text of the dots that show one.</summary>
    private protected virtual void SetNumber(UiText number) => number.Text = "";
}
