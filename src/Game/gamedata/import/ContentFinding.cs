namespace Duskwater.Ironvale;

/// <summary>One line of a content check: an error (the check fails) or a warning.</summary>
public readonly record struct ContentFinding(bool IsError, string Message)
{
    public override string ToString() => (IsError ? "error: " : "warning: ") + Message;
}
