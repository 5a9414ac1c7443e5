using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Marks objects of a template that fall under gravity; it has no behaviour of its own.</summary>
public sealed class GravityController : Component
{
}
