namespace Haltrun.Collector;

/// <summary>A transient fault: the store is unreachable or too busy. The client should retry.</summary>
public sealed class StoreBusyException(string message) : Exception(message);
