namespace Duskwater.Ironvale;

/// <summary>A battle window that asks the player something; a run without a window answers it by code.</summary>
public interface IBattleOffer
{
    /// <summary>Gives the window's first answer (take the first offer, spin, decline a purchase); an answer already under way is left alone.</summary>
    void AnswerFirst();
}
