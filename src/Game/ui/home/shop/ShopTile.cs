using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// What every tile of the shop page shares: the buttons that pass drags on to the page's list, and the
/// refresh the page runs on it. A tile resolves its pack when it starts; until then a refresh does nothing.
/// </summary>
public abstract class ShopTile : Component
{
    private readonly List<UiCustomScrollRectButton> _redirects = [];

    /// <summary>The tile's buttons that scroll the list when a drag starts on them.</summary>
    public IReadOnlyList<UiCustomScrollRectButton> Redirects => _redirects;

    /// <summary>Points every list-aware button of the tile at the shop list.</summary>
    public void SetScroll(UiCustomScrollRect? scroll)
    {
        foreach (var button in _redirects)
            button.SetParentScroll(scroll);
    }

    /// <summary>Fills the tile again from what it holds.</summary>
    public abstract void ReInitialize();

    internal void AddRedirect(UiCustomScrollRectButton button) => _redirects.Add(button);

    /// <summary>A family id that names no pack: the tile goes, and says which id it could not find.</summary>
    protected void HideForMissingPack(string familyId)
    {
        Log.Error($"The shop tile {GameObject.Name} hides itself: no shop pack of the family \"{familyId}\".");
        GameObject.SetActive(false);
    }
}
