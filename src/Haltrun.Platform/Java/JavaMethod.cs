namespace Haltrun.Platform;

/// <summary>Body of a simulated instance method: the object called on and the call's arguments.</summary>
public delegate object? JavaMethod(JavaObject self, object?[] args);

/// <summary>Body of a simulated static method.</summary>
public delegate object? JavaStaticMethod(object?[] args);
