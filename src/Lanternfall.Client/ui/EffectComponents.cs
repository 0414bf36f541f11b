using Lanternfall.Engine;

namespace Lanternfall.Client.Ui;

/// <summary>
/// Makes the effect widgets known to documents: "UIImage" (the image's settings), "UIParticleSystem" (a
/// graphic's settings plus "particleTexture", a texture, and "particleSprite", a sprite; it draws the
/// "ParticleCloud" of its object). Safe to call more than once.
/// </summary>
public static class EffectComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<UIImage>("UIImage", static () => new UIImage(), EngineComponentSettings.ApplyImage, EngineComponentSettings.SaveImage);
        ComponentRegistry.Register<UIParticleSystem>("UIParticleSystem", static () => new UIParticleSystem(), ApplyParticles, SaveParticles);
    }

    private static void ApplyParticles(UIParticleSystem p, DocumentSettings s)
    {
        EngineComponentSettings.ApplyGraphic(p, s);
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
        EngineComponentSettings.SaveGraphic(p, w);
        w.SetAsset("particleTexture", p.particleTexture);
        w.SetAsset("particleSprite", p.particleSprite);
    }
}
