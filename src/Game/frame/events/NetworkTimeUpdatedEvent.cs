namespace Duskwater.Ironvale;

/// <summary>A network-time query has finished (answered or not): the network-gated counters may count from now on.</summary>
public readonly record struct NetworkTimeUpdatedEvent(bool Answered);
