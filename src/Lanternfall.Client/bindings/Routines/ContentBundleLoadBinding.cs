using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>ContentBundleLoad</c>: a bundle request, its bundle when done, or its error.</summary>
internal static class ContentBundleLoadBinding
{
    public static void Register(LuaRegistrar r) => r.Class<ContentBundleLoad>("ContentBundleLoad")
        .Field("bundle", static (ContentBundleLoad l) => l.ContentBundle)
        .Field("error", static (ContentBundleLoad l) => l.Error)
        .End();
}
