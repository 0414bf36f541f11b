/*
 * Exposes materials to Lua, with shader properties reached by name and the main texture also as a
 * field of its own.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Material</c>: a shader by name and its textures and numbers.</summary>
internal static class MaterialBinding
{
    /// <summary>
    /// An unknown shader name throws in the constructor, so no material is made without a shader.
    /// Textures may be nil in SetTexture and in mainTexture, and the null is handed on to the
    /// engine. The name and shaderName fields have no setter.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Material>("Material")
        .Constructor(static (string shader) => new Material(Shader.Find(shader) ?? throw new ArgumentException($"No shader named '{shader}'.")))
        .Method("SetTexture", static (Material m, string name, Texture? texture) => m.SetTexture(name, texture))
        .Method("GetTexture", static (Material m, string name) => m.GetTexture(name))
        .Method("HasProperty", static (Material m, string name) => m.HasProperty(name))
        .Method("SetFloat", static (Material m, string name, float value) => m.SetFloat(name, value))
        .Method("GetFloat", static (Material m, string name) => m.GetFloat(name))
        .Field("name", static (Material m) => m.Name)
        .Field("shaderName", static (Material m) => m.Shader.Name)
        .Field("mainTexture", static (Material m) => m.MainTexture, static (Material m, Texture? v) => m.MainTexture = v)
        .Equality()
        .End();
}
