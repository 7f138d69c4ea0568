using Tarvex.Engine;
using Tarvex.Settings;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>Switches between the default and the fight view, and shakes the default view with a linear fade.</summary>
public class CameraController : Singleton<CameraController>
{
    internal Camera mainCamera = null!;
    internal VirtualCamera defaultVirtualCamera = null!;
    internal VirtualCamera fightVirtualCamera = null!;

    private float shakeTimeLeft;
    private float shakeStrength;
    private CameraNoise shakeComponent = null!;
    private GameSettings gameSettings = null!;

    public Camera MainCamera => mainCamera;

    protected override void OnActivated()
    {
        gameSettings = GameSettings.Instance;
        shakeComponent = defaultVirtualCamera.Noise ?? defaultVirtualCamera.GetComponent<CameraNoise>()!;
        var target = PlayerSquad.Instance.FightCameraTarget;
        fightVirtualCamera.Follow = target;
        fightVirtualCamera.LookAt = target;
    }

    /// <summary>Exactly one view is live afterwards; the rig blends to it on its own.</summary>
    public void SwitchGameCamera(bool showDefaultCamera)
    {
        defaultVirtualCamera.Enabled = showDefaultCamera;
        fightVirtualCamera.Enabled = !showDefaultCamera;
    }

    /// <summary>Starts a shake at full strength, or restarts the running one.</summary>
    public void StartShake()
    {
        // Calm motion turns the shake down, or off.
        shakeStrength = gameSettings.ShakeStrength * DesktopSettings.For(World).MotionScale;
        shakeComponent.AmplitudeGain = shakeStrength;
        shakeTimeLeft = gameSettings.ShakeTime;
    }

    protected override void Tick()
    {
        if (shakeTimeLeft <= 0) return;
        shakeTimeLeft -= DeltaTime;
        shakeComponent.AmplitudeGain = shakeStrength * MathUtil.Clamp01(shakeTimeLeft / gameSettings.ShakeTime);
        if (shakeTimeLeft <= 0) StopShake();
    }

    private void StopShake()
    {
        shakeTimeLeft = 0;
        shakeComponent.AmplitudeGain = 0;
    }
}
