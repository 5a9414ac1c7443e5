/*
 * Numbers the wallet currencies from 0, so an unset currency field reads as Gold.
 */
namespace Duskwater.Ironvale;

/// <summary>The wallet's currencies.</summary>
public enum ProfilerWalletCurrencyType
{
    Gold = 0,
    Crystals = 1,
    KeysUsual = 2,
    KeysRare = 3,
}
