using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// On the sound panel's card: while the HUD's switch has muted all sound, the panel says so over its channel rows,
/// which dim behind the line, so that its switches, still showing the settings kept for when sound comes back, are
/// not taken for what is heard. Looked at every frame the panel is open.
/// </summary>
public sealed class mutedLine : Component
{
    const float DimmedAlpha = 0.4f;

    public GameObject? line;
    public GameObject[] rows = Array.Empty<GameObject>();

    protected override void Update()
    {
        bool muted = global.soundMute;
        if (line != null && line.activeSelf != muted) line.SetActive(muted);
        foreach (var row in rows)
        {
            var group = row.GetComponent<CanvasGroup>() ?? row.AddComponent<CanvasGroup>();
            group.alpha = muted ? DimmedAlpha : 1f;
            group.blocksRaycasts = !muted;
        }
    }
}
