using System.Numerics;

namespace Parcel.Game.Flow;

/// <summary>
/// The view a stage is played in. It sits on a stage's root; each time the stage is switched on it moves
/// "CameraPivot" so that "Main Camera", at its own place just under the pivot, looks from <see cref="cameraPosition"/>
/// along <see cref="cameraEuler"/> (in the stage's frame) with <see cref="fieldOfView"/>. Only the pivot moves, so a
/// camera shake running on the camera itself comes back to the right place.
/// </summary>
public sealed class stageView : Component
{
    public Vector3 cameraPosition;
    public Vector3 cameraEuler;
    public float fieldOfView = 44f;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        var pivot = scene.FindRequired(Names.CameraPivot);
        var cam = scene.FindRequired(Names.MainCamera);
        if (pivot == null || cam == null || cam.transform.parent != pivot.transform) return;
        var stage = transform;
        var wantRotation = stage.rotation * Mathx.Euler(cameraEuler);
        var wantPosition = stage.TransformPoint(cameraPosition);
        var local = cam.transform;
        // Camera world = pivot ∘ local: solve for the pivot from the camera's local placement.
        var pivotRotation = Quaternion.Normalize(wantRotation * Quaternion.Inverse(local.localRotation));
        pivot.transform.rotation = pivotRotation;
        pivot.transform.position = wantPosition - Vector3.Transform(local.localPosition, pivotRotation);
        var camera = cam.GetComponent<Camera>();
        if (camera != null) camera.fieldOfView = fieldOfView;
    }
}
