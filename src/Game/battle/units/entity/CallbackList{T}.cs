namespace Duskwater.Ironvale;

/// <summary>A callback list with one argument; see <see cref="CallbackListBase{TDelegate}"/>.</summary>
public sealed class CallbackList<T> : CallbackListBase<Action<T>>
{
    public void Invoke(T arg)
    {
        var handlers = BeginRaise();
        try
        {
            foreach (var handler in handlers)
                handler(arg);
        }
        finally
        {
            EndRaise();
        }
    }
}
