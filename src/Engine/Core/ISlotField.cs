namespace Duskwater.Engine;

/// <summary>
/// Where an ordered member list keeps a member's slot: a field of the member's own, one for each list
/// it can be in at once, so adding, removing and finding a member need no lookup table. The field holds
/// the member's slot in that list, or -1 while it is in none; only the list writes it. A member can be
/// in one list of each kind at a time.
/// </summary>
internal interface ISlotField<in T>
{
    static abstract ref int Of(T member);
}
