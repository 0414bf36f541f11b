/*
 * Thrown by LuaJit.Run when a chunk fails, carrying Lua's error text.
 */
namespace Lanternfall.Protocol.Tests;

internal sealed class LuaException(string message) : Exception(message);
