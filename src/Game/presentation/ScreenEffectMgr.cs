using Velmarsh.Engine.Rendering;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Presentation;

/// <summary>Starts the water wave of the main camera for templates that bind to it.</summary>
public class ScreenEffectMgr : Singleton<ScreenEffectMgr>
{
    public WaterWaveEffect? m_WaveEffect;

    protected override void OnCreated() => m_WaveEffect = Camera.Main?.GetComponent<WaterWaveEffect>();

    public void ShowWaveEffect()
    {
        m_WaveEffect ??= Camera.Main?.GetComponent<WaterWaveEffect>();
        m_WaveEffect?.ShowEffect();
    }
}
