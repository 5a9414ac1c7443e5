namespace Duskwater.Ironvale;

/// <summary>The windows the window manager itself has to recognise; see <see cref="WindowRoleAttribute"/>.</summary>
public enum WindowRole
{
    /// <summary>The currency panel that opens and closes with every window whose settings ask for it.</summary>
    CurrencyPanel,

    /// <summary>The floating battle-text layer of a level.</summary>
    BattleText,

    /// <summary>The home screen.</summary>
    Home,

    /// <summary>The tutorial's assistant windows over the home screen.</summary>
    TutorialAssistant,
}
