using System.Text.Json.Nodes;
using Lanternfall.Engine;

namespace Lanternfall.Client.UI;

/// <summary>
/// Makes the effect widgets known to documents: "UIImage" (the image's settings), "UIParticleSystem" (a
/// visual's settings plus "particleTexture", a texture, and "particleSprite", a sprite; it draws the
/// "ParticleCloud" of its object), "UILoopEffect" ("configs": a list of {"type": "MoveX", "a", "b", "time"},
/// "valid") and "ClickEffect" ("type", "scaleTo", "scaleDownTime", "scaleUpTime", "flashStartColor",
/// "flashEndColor", "flashTime", and "flashBackgroundView", a reference to an object with a scroll view).
/// Safe to call more than once.
/// </summary>
public static class EffectComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<UIImage>("UIImage", static () => new UIImage(), EngineComponentSettings.ApplyImage, EngineComponentSettings.SaveImage);
        ComponentRegistry.Register<UIParticleSystem>("UIParticleSystem", static () => new UIParticleSystem(), ApplyParticles, SaveParticles, ScriptAccess.None);
        ComponentRegistry.Register<UILoopEffect>("UILoopEffect", static () => new UILoopEffect(), ApplyLoop, SaveLoop);
        ComponentRegistry.Register<ClickEffect>("ClickEffect", static () => new ClickEffect(), ApplyClick, SaveClick, ScriptAccess.None);
    }

    private static void ApplyLoop(UILoopEffect e, DocumentSettings s)
    {
        e.valid = s.GetBool("valid", e.valid);
        if (s.GetRaw("configs") is not { } raw)
        {
            return;
        }

        if (raw is not JsonArray list)
        {
            throw s.Invalid("configs", "a list of configs");
        }

        var configs = new UILoopEffect.Config?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i] as JsonObject ?? throw s.Invalid("configs", "a list of objects");
            var d = s.Nested(c, $"configs[{i}]");
            configs[i] = new UILoopEffect.Config
            {
                type = d.GetEnum("type", UILoopEffect.Config.Type.Unknown),
                a = d.GetNumber("a", 0f),
                b = d.GetNumber("b", 0f),
                time = d.GetNumber("time", 1f),
            };
        }

        e.configs = configs;
    }

    private static void SaveLoop(UILoopEffect e, DocumentSettingsWriter w)
    {
        w.Set("valid", e.valid);
        var list = new JsonArray();
        foreach (var c in e.configs)
        {
            if (c is not null)
            {
                // As a node: the generic Add serializes its value by reflection, which the ahead-of-time build refuses.
                list.Add((JsonNode)new JsonObject { ["type"] = c.type.ToString(), ["a"] = c.a, ["b"] = c.b, ["time"] = c.time });
            }
        }

        w.SetRaw("configs", list);
    }

    private static void ApplyClick(ClickEffect e, DocumentSettings s)
    {
        e.type = s.GetEnum("type", e.type);
        e.scaleTo = s.GetNumber("scaleTo", e.scaleTo);
        e.scaleDownTime = s.GetNumber("scaleDownTime", e.scaleDownTime);
        e.scaleUpTime = s.GetNumber("scaleUpTime", e.scaleUpTime);
        e.flashStartColor = s.GetColor("flashStartColor", e.flashStartColor);
        e.flashEndColor = s.GetColor("flashEndColor", e.flashEndColor);
        e.flashTime = s.GetNumber("flashTime", e.flashTime);
        if (s.Has("flashBackgroundView"))
        {
            e.flashBackgroundView = s.FindComponent<ScrollView>("flashBackgroundView");
        }
    }

    private static void SaveClick(ClickEffect e, DocumentSettingsWriter w)
    {
        w.SetEnum("type", e.type);
        w.Set("scaleTo", e.scaleTo);
        w.Set("scaleDownTime", e.scaleDownTime);
        w.Set("scaleUpTime", e.scaleUpTime);
        w.Set("flashStartColor", e.flashStartColor);
        w.Set("flashEndColor", e.flashEndColor);
        w.Set("flashTime", e.flashTime);
        w.SetComponent("flashBackgroundView", e.flashBackgroundView);
    }

    private static void ApplyParticles(UIParticleSystem p, DocumentSettings s)
    {
        EngineComponentSettings.ApplyVisual(p, s);
        if (s.Has("particleTexture"))
        {
            p.particleTexture = s.GetTexture("particleTexture");
        }

        if (s.Has("particleSprite"))
        {
            p.particleSprite = s.GetSprite("particleSprite");
        }
    }

    private static void SaveParticles(UIParticleSystem p, DocumentSettingsWriter w)
    {
        EngineComponentSettings.SaveVisual(p, w);
        w.SetAsset("particleTexture", p.particleTexture);
        w.SetAsset("particleSprite", p.particleSprite);
    }
}
