using System.Numerics;
using Parcel.Game.Audio;

namespace Parcel.Game.Content;

/// <summary>The sound settings panel on its own (parcel --scene audio), over the game's sky colour, for trying the sounds and the channels.</summary>
public static class AudioScene
{
    public static void Build(Scene scene)
    {
        GameFonts.Use(scene);
        AudioManager.UseScene(scene);
        SceneBasics.MainCamera(scene, null, new Vector3(0, 5, -10), new Vector3(20, 0, 0), 44, Color.Hex("#bfe3f5"));
        var canvas = Ui.CreateCanvas(scene);
        SoundPanelBuilder.Build(canvas.transform);
    }
}
