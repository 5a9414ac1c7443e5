namespace Duskwater.Engine.UI;

/// <summary>A layout controller that sets its own object's size rather than its children's.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
