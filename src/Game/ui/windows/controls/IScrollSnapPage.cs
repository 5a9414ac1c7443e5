namespace Duskwater.Ironvale;

/// <summary>
/// A page of a <see cref="ScrollSnapUi"/> that may be left out of paging: a child of the content
/// holding one (on itself or below, inactive objects included) whose <see cref="IsActive"/> is false
/// is skipped, and the pages after it move down an index.
/// </summary>
public interface IScrollSnapPage
{
    bool IsActive { get; }
}
