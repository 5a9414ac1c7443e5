using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Base of the five home pages. A page listens to its events for its whole life, not only while seen:
/// <see cref="OnSubscribe"/> and <see cref="OnAwake"/> run when the page object is created,
/// <see cref="OnUnSubscribe"/> and <see cref="OnDestroyObject"/> when it is destroyed.
/// </summary>
/// <remarks>
/// Hooks: <see cref="OnInitialize"/> after <see cref="Initialize"/> stored the scroll (every home show
/// and language change); <see cref="OnShow"/>/<see cref="OnHide"/> as the home window draws or stops
/// drawing the page; <see cref="OnBecomeCurrent"/>/<see cref="OnLeftCurrent"/> as the page becomes or
/// stops being the selected screen; <see cref="SetYOffset"/> with the safe-area offset.
/// </remarks>
public abstract class WindowHomeContent : Component, IScrollSnapPage
{
    private Canvas? _canvas;

    /// <summary>The page is the selected screen.</summary>
    public bool IsCurrent { get; private set; }

    /// <summary>The page exists on the scroll; a page that is not active is no screen.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The home scroll, known from the first <see cref="Initialize"/>.</summary>
    protected ScrollSnapUi? Scroll { get; private set; }

    /// <summary>The page's root object, which <see cref="Show"/> and <see cref="Hide"/> switch.</summary>
    public GameObject PageObject => GameObject;

    public void Initialize(ScrollSnapUi scroll)
    {
        Scroll = scroll;
        OnInitialize();
    }

    public void SetActive(bool isActive)
    {
        if (IsActive == isActive)
            return;
        IsActive = isActive;
        if (isActive)
            Show();
        else
            Hide();
    }

    public void Show()
    {
        if (!IsActive)
            return;
        if (_canvas is { Enabled: false })
            _canvas.Enabled = true;
        if (!GameObject.ActiveSelf)
            GameObject.SetActive(true);
        OnShow();
    }

    public void Hide()
    {
        if (_canvas is not null)
            _canvas.Enabled = false;
        if (GameObject.ActiveSelf)
            GameObject.SetActive(false);
        OnHide();
    }

    public void BecomeCurrent()
    {
        IsCurrent = true;
        OnBecomeCurrent();
    }

    public void LeftCurrent()
    {
        IsCurrent = false;
        OnLeftCurrent();
    }

    public void Subscribe() => OnSubscribe();

    public void UnSubscribe()
    {
        if (EventManager.IsExist)
            OnUnSubscribe();
    }

    /// <summary>The safe-area offset of the page's content (negative: down from the top).</summary>
    public virtual void SetYOffset(float val)
    {
    }

    protected virtual void OnSubscribe()
    {
    }

    protected virtual void OnUnSubscribe()
    {
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnDestroyObject()
    {
    }

    protected virtual void OnBecomeCurrent()
    {
    }

    protected virtual void OnLeftCurrent()
    {
    }

    protected sealed override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        IsActive = true;
        Subscribe();
        OnAwake();
    }

    protected sealed override void OnDestroy()
    {
        UnSubscribe();
        OnDestroyObject();
    }

    /// <summary>Lays out the page's children while the home template is built.</summary>
    internal abstract void BuildLayout();

    /// <summary>Sets the top offset of a stretched rectangle and zeroes its bottom one, keeping the sides.</summary>
    protected static void SetTopOffset(RectTransform? rt, float val)
    {
        if (rt is null)
            return;
        rt.OffsetMin = new System.Numerics.Vector2(rt.OffsetMin.X, 0f);
        rt.OffsetMax = new System.Numerics.Vector2(rt.OffsetMax.X, val);
    }
}
