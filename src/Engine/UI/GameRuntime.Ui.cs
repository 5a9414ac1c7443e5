using Duskwater.Engine.UI;

namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private UiSystem? _ui;

    /// <summary>The canvases, their drawing and the event system; created with the first UI object.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);
}
