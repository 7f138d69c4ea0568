using System.Globalization;
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>A screen-space label that follows a scene object: a squad's power, a custom text, a boss icon or a lock.</summary>
public class PowerText : Component
{
    private const float FadeTime = 0.5f;

    internal Text valueText = null!;
    internal GameObject? bossIcon;

    // PERF: looked up once at creation; placement runs every frame.
    private RectTransform rectTransform = null!;
    private Transform? anchorTransform;
    private Vector3 offset;
    private Canvas gameCanvas = null!;
    private Camera mainCamera = null!;
    private CanvasGroup canvasGroup = null!;

    protected override void OnCreated()
    {
        canvasGroup = GetComponent<CanvasGroup>()!;
        rectTransform = GetComponent<RectTransform>()!;
        gameCanvas = UIProvider.Instance.GameCanvas;
        mainCamera = CameraController.Instance.MainCamera;
    }

    /// <summary>Follows <paramref name="anchor"/> from now on, placed at once so that it never shows at its template position.</summary>
    public void Initialize(Transform anchor, Vector3 positionOffset)
    {
        anchorTransform = anchor;
        offset = positionOffset;
        Place();
    }

    protected override void Tick() => Place();

    public void SetValue(int value)
    {
        valueText.Value = value.ToString(CultureInfo.InvariantCulture);
        HideBossIcon();
    }

    public void SetValue(string value)
    {
        valueText.Value = value;
        HideBossIcon();
    }

    /// <summary>The icon instead of the number; the text stays set but is not drawn.</summary>
    public void SetBossIcon()
    {
        valueText.Enabled = false;
        bossIcon?.SetActive(true);
    }

    /// <summary>Fades the whole label in or out; it keeps following its anchor while hidden.</summary>
    public void SwitchVisibility(bool isVisible)
    {
        var group = canvasGroup;
        World.Tweens.Float(group, () => group.Alpha, a => group.Alpha = a, isVisible ? 1f : 0f, FadeTime);
    }

    public void Destroy() => World.Destroy(GameObject);

    private void HideBossIcon()
    {
        if (bossIcon != null) bossIcon.SetActive(false);
    }

    private void Place()
    {
        if (anchorTransform == null) return;
        var point = anchorTransform.Position + offset;
        var canvasPosition = gameCanvas.WorldToCanvasPosition(point, mainCamera);
        rectTransform.AnchoredPosition = new Vector2(canvasPosition.X, canvasPosition.Y);
    }
}
