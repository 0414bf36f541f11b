using System.Runtime.CompilerServices;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>DocumentLoader</c>: <c>LoadPanel(name [, parent])</c> makes a panel document of the data
/// folder (the content the update keeps, e.g. "ui/ChestSparks" for ui/ChestSparks.json) under parent and
/// returns its root. The document's assets are named from the same folder.
/// </summary>
internal static class DocumentLoaderBinding
{
    // One asset folder per engine run, so that panels made again and again share their textures.
    private static readonly ConditionalWeakTable<EngineContext, FolderAssetProvider> Folders = new();

    public static void Register(LuaRegistrar r) => r.Class(typeof(DocumentLoader), "DocumentLoader")
        .Function("LoadPanel", static (string name, Placement? parent = null) => LoadPanel(name, parent))
        .End();

    private static SceneObject LoadPanel(string name, Placement? parent)
    {
        var assets = ContentFolder();
        var document = assets.LoadDocument(name)
            ?? throw new FileNotFoundException($"No panel document '{name}' in the content folder {assets.Folder}.");
        return DocumentLoader.LoadPanel(document, parent, assets);
    }

    private static FolderAssetProvider ContentFolder()
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(CGameUtil.DataPath));
        var context = EngineContext.Current;
        if (!Folders.TryGetValue(context, out var assets) || assets.Folder != folder)
        {
            assets = new FolderAssetProvider(folder);
            Folders.AddOrUpdate(context, assets);
        }

        return assets;
    }
}
