using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>The scene's main camera, found by its tag.</summary>
public static class MainCamera
{
    /// <summary>The tag of the camera drawn to the screen.</summary>
    public const string Tag = "MainCamera";

    // The tagged camera found last time stands while it is still in the scene, on and tagged, so the scene is only
    // searched when that changes: the camera is asked for several times a frame (drawing, dragging).
    sealed class Found
    {
        public Camera? tagged;
    }

    extension(Scene scene)
    {
        /// <summary>The camera drawn to the screen: the one tagged "MainCamera", else the first active camera.</summary>
        public Camera? mainCamera
        {
            get
            {
                var found = scene.GetSystem(static _ => new Found());
                if (found.tagged is { } known && known.gameObject.scene == scene && known.isActiveAndEnabled && known.gameObject.tag == Tag)
                    return known;
                found.tagged = null;
                Camera? first = null;
                // By index: a foreach over the read-only list would box its enumerator.
                var objects = scene.allObjects;
                for (int i = 0; i < objects.Count; i++)
                {
                    var go = objects[i];
                    var cam = go.GetComponent<Camera>();
                    if (cam == null || !cam.enabled || !go.activeInHierarchy) continue;
                    if (go.tag == Tag) return found.tagged = cam;
                    first ??= cam;
                }
                return first;
            }
        }
    }
}
