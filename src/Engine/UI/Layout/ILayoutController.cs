namespace Duskwater.Engine.UI;

/// <summary>
/// Sets sizes and positions during the layout pass, parents before children, all widths before
/// all heights. Controllers of an object's own size (<see cref="ILayoutSelfController"/>) run
/// before those that place its children.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
