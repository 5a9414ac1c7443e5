namespace Duskwater.Ironvale;

public sealed partial class WindowManager
{
    /// <summary>The options of one show; every flag is off in a new object.</summary>
    public sealed class WindowSettings
    {
        /// <summary>Game time is paused while the window is current.</summary>
        public bool Pause;

        /// <summary>The currency panel opens with the window and closes with it.</summary>
        public bool CurrencyPanel;

        /// <summary>Carried with the show; nothing reads it.</summary>
        public bool Sound;
    }
}
