using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>One object of the scene tree as the inspector lists it: how deep it sits, and the object.</summary>
public readonly record struct SceneTreeRow(int Depth, SceneObject Object);
