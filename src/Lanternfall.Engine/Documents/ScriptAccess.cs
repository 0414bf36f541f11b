namespace Lanternfall.Engine;

/// <summary>What scripts may do with a component type by its registered name.</summary>
public enum ScriptAccess
{
    /// <summary>Documents only: scripts neither find nor attach it by name.</summary>
    None,

    /// <summary>Scripts find it on an object (<c>FindComponent("Name")</c>), but never attach one.</summary>
    Find,

    /// <summary>Scripts find it and attach new ones (<c>AttachComponent("Name")</c>).</summary>
    Attach,
}
