/*
 * Passes three arguments in turn to the handlers from BeginRaise; an exception from one skips the
 * rest and reaches the caller.
 */
namespace Duskwater.Ironvale;

/// <summary>A callback list with three arguments; see <see cref="CallbackListBase{TDelegate}"/>.</summary>
public sealed class CallbackList<T1, T2, T3> : CallbackListBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var handlers = BeginRaise();
        try
        {
            foreach (var handler in handlers)
                handler(arg1, arg2, arg3);
        }
        finally
        {
            // Runs even when a handler throws, so BeginRaise stays paired.
            EndRaise();
        }
    }
}
