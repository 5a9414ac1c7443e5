namespace Duskwater.Ironvale;

/// <summary>A callback list without arguments; see <see cref="CallbackListBase{TDelegate}"/>.</summary>
public sealed class CallbackList : CallbackListBase<Action>
{
    public void Invoke()
    {
        var handlers = BeginRaise();
        try
        {
            foreach (var handler in handlers)
                handler();
        }
        finally
        {
            EndRaise();
        }
    }
}
