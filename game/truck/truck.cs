using Parcel.Engine;
using Parcel.Game.Flow;

namespace Parcel.Game.Truck;

/// <summary>
/// The truck stage's owner on "Truck". For now it starts its stage (stage state "truck" and the level's truck-stage
/// layout) and clears it; balance, tipping and driving off come with the truck itself.
/// </summary>
public sealed class truck : Component
{
    public int activeState;
    public int itemsInside;
    public int itemsAmount;
    public bool boxAvoid;
    public bool dragItem;
    public ParticleSystem? winFx;

    public void sceneStart()
    {
        var controller = scene.Find("Player")?.GetComponent<player>();
        if (controller != null) controller.state = "truck";
        scene.Find("LevelManager")?.GetComponent<levelManager>()?.loadLevel(global.currentLevel);
        Invoke(nameof(countBoxes), 0.15f);
    }

    void countBoxes() => itemsAmount = scene.FindGameObjectsWithTag("Item").Count;

    public void sceneClear()
    {
        foreach (var go in scene.FindGameObjectsWithTag("Item")) Destroy(go);
        itemsInside = 0;
    }

    public void restart() => sceneStart();
}
