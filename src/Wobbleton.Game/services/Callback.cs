namespace Wobbleton.Game.Services;

// Listener signatures of the event bus. They are deliberately invariant: a broadcast must match the
// registered argument types exactly, so Callback<object> never hears a Callback<string> broadcast.

/// <summary>An event-bus listener without arguments.</summary>
public delegate void Callback();
/// <summary>An event-bus listener with one argument.</summary>
public delegate void Callback<T>(T arg1);
/// <summary>An event-bus listener with two arguments.</summary>
public delegate void Callback<T, U>(T arg1, U arg2);
/// <summary>An event-bus listener with three arguments.</summary>
public delegate void Callback<T, U, V>(T arg1, U arg2, V arg3);
/// <summary>An event-bus listener with four arguments.</summary>
public delegate void Callback<T, U, V, X>(T arg1, U arg2, V arg3, X arg4);
/// <summary>An event-bus listener with five arguments.</summary>
public delegate void Callback<T, U, V, X, Y>(T arg1, U arg2, V arg3, X arg4, Y arg5);
/// <summary>An event-bus listener with six arguments.</summary>
public delegate void Callback<T, U, V, X, Y, Z>(T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6);
