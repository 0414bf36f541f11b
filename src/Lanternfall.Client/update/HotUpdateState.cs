namespace Lanternfall.Client.Update;

/// <summary>The states of the update screen.</summary>
public enum HotUpdateState
{
    /// <summary>Started, deciding whether to extract.</summary>
    HUS_None = 0,

    /// <summary>Extracting the packaged content.</summary>
    HUS_解压资源 = 1,

    /// <summary>Asking the update service.</summary>
    HUS_检测热更新 = 2,

    /// <summary>Downloading content files.</summary>
    HUS_正在热更新 = 3,

    /// <summary>Finished; the scene "Main" is loading.</summary>
    HUS_热更完毕 = 4,
}
