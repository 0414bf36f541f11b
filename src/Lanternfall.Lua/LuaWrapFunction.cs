namespace Lanternfall.Lua;

/// <summary>
/// A registered member: reads its arguments from <paramref name="call"/>, calls the object, pushes at most
/// one result and returns how many it pushed (0 or 1). It may throw: the binding layer turns any exception
/// into a Lua error in the calling script, so a wrap never raises a Lua error itself.
/// </summary>
public delegate int LuaWrapFunction(LuaCall call);
