namespace Duskwater.Engine.UI;

/// <summary>An object whose component says so is left out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
