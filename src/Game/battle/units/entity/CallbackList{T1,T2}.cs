namespace Duskwater.Ironvale;

/// <summary>A callback list with two arguments; see <see cref="CallbackListBase{TDelegate}"/>.</summary>
public sealed class CallbackList<T1, T2> : CallbackListBase<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        var handlers = BeginRaise();
        try
        {
            foreach (var handler in handlers)
                handler(arg1, arg2);
        }
        finally
        {
            EndRaise();
        }
    }
}
