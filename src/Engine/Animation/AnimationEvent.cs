namespace Duskwater.Engine;

/// <summary>A call a clip makes at a time (seconds into the clip): a method name and an optional argument.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Parameter = null);
