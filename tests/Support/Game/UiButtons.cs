using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>Finds the button a player would tap by the name its window gave it.</summary>
internal static class UiButtons
{
    public static Button FindButton(this Component root, string name) =>
        root.GetComponentsInChildren<Button>(true).Single(b => b.Name == name);
}
