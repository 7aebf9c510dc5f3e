namespace GameEngine;

/// <summary>A platform method behind <see cref="NativeBridge"/>: receives the call's arguments (strings, ints, bools), answers a value or null.</summary>
public delegate object? NativeMethod(IReadOnlyList<object?> args);
