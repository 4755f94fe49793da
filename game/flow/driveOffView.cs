using System.Numerics;
using Parcel.Game.Truck;

namespace Parcel.Game.Flow;

/// <summary>
/// The truck stage's view follows the drive-off: "CameraPivot" eases along the road after the truck for its first
/// <see cref="followFor"/> units, over the coins the levels lay on the road, so that the truck stays in the picture
/// where it stood, between the HUD's top and the win panel at the bottom, while it picks them up; then the view
/// stops and the truck drives away up the road. Any other state of the truck puts the stage's own view back (a
/// restart, the next level).
/// </summary>
public sealed class driveOffView : Component
{
    /// <summary>How far along the road the view follows the truck, and how briskly.</summary>
    public float followFor = 9f, followRate = 10f;
    /// <summary>
    /// How far ahead of the truck the view runs, and how far it draws back: the truck, its roof's magnet and the coins
    /// rising to it all fit between the HUD's top and the win panel.
    /// </summary>
    public float lead = 1.5f, drawBack = 4f;

    truck? driven;
    stageView? view;
    bool following;

    protected override void Start()
    {
        driven = GetComponentInChildren<truck>(includeInactive: true);
        view = GetComponent<stageView>();
    }

    protected override void LateUpdate()
    {
        if (driven == null) return;
        var pivot = scene.Find(Names.CameraPivot);
        if (pivot == null) return;
        if (driven.activeState != 4)
        {
            if (following) view?.Apply();
            following = false;
            return;
        }
        if (!following)
        {
            view?.Apply();
            following = true;
        }
        // Along the stage's forward axis: the road the truck drives off on.
        var ahead = transform.TransformDirection(Vector3.UnitZ);
        var rest = RestPosition(pivot);
        float travelled = Vector3.Dot(driven.transform.position - transform.position, ahead);
        var back = -Vector3.Transform(Vector3.UnitZ, transform.rotation * Mathx.Euler(view?.cameraEuler ?? Vector3.Zero));
        var target = rest + ahead * (Math.Clamp(travelled, 0f, followFor) + lead) + back * drawBack;
        pivot.transform.position = Mathx.Lerp(pivot.transform.position, target, Time.deltaTime * followRate);
    }

    /// <summary>Where the stage's own view puts the pivot.</summary>
    Vector3 RestPosition(GameObject pivot)
    {
        var cam = scene.Find(Names.MainCamera);
        if (view == null || cam == null) return pivot.transform.position;
        var wantRotation = transform.rotation * Mathx.Euler(view.cameraEuler);
        var pivotRotation = Quaternion.Normalize(wantRotation * Quaternion.Inverse(cam.transform.localRotation));
        return transform.TransformPoint(view.cameraPosition) - Vector3.Transform(cam.transform.localPosition, pivotRotation);
    }
}
