/*
 * Lets scripts build a material from a shader's name and read or change its textures and numbers
 * by setting name. The whole registration is one chain on the registrar, opened by Class and
 * closed by End, whose lambdas pass the calls on to the engine's material.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Material</c>: a shader by name and its textures and numbers.</summary>
internal static class MaterialBinding
{
    /// <summary>
    /// The shader is looked up before the material is made, so an unknown name raises an
    /// ArgumentException and no material exists without a shader. SetTexture and baseTexture accept
    /// null and pass it on.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Material>("Material")
        .Constructor(static (string shader) => new Material(Shader.Find(shader) ?? throw new ArgumentException($"No shader named '{shader}'.")))
        .Method("SetTexture", static (Material m, string name, Texture? texture) => m.SetTexture(name, texture))
        .Method("GetTexture", static (Material m, string name) => m.GetTexture(name))
        .Method("HasSetting", static (Material m, string name) => m.HasSetting(name))
        .Method("SetNumber", static (Material m, string name, float value) => m.SetNumber(name, value))
        .Method("GetNumber", static (Material m, string name) => m.GetNumber(name))
        .Field("name", static (Material m) => m.Name)
        .Field("shaderName", static (Material m) => m.Shader.Name)
        .Field("baseTexture", static (Material m) => m.BaseTexture, static (Material m, Texture? v) => m.BaseTexture = v)
        .Equality()
        .End();
}
