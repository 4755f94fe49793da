using System.Numerics;

namespace Parcel.Dev.Autoplay;

/// <summary>Waits on what the screen shows between the stages: a level laid out and at rest, nothing over it.</summary>
public static class Stages
{
    /// <summary>Until the box stage shows its items lying still, no panel or fade over them, and the attempt set up.</summary>
    public static IEnumerable<Wait> LaidOut(AutoPlayer bot, AutoPlayer.Outcome outcome)
    {
        var sight = bot.sight;
        var still = new Stillness();
        var w = bot.Until(() =>
        {
            if (sight.HudShown(Names.CoverPanel) && bot.hands.idle && sight.ControlPoint(Names.Play) is Vector2 play) bot.hands.Tap(play);
            if (!sight.Shown(Names.BoxStage) || Covered(sight) || sight.Find(Names.TapeDispenser) == null) { still.Reset(); return false; }
            var items = sight.Tagged(Tags.Item, Names.BoxStage);
            return items.Count > 0 && still.Held(items, 12);
        }, 20);
        yield return w;
        if (w.timedOut) outcome.failure = "the level was not laid out within 20 s";
        // A moment to take the level in, as a person would.
        yield return bot.For(0.3);
    }

    /// <summary>A panel or the fade is over the stage.</summary>
    public static bool Covered(Sight sight) =>
        sight.HudShown(Names.Fade) || sight.HudShown(Names.WinPanel) || sight.HudShown(Names.LosePanel) || sight.HudShown(Names.CoverPanel);

    /// <summary>Frame after frame, whether some objects have stopped moving.</summary>
    public sealed class Stillness
    {
        readonly List<Vector3> last = new();
        int frames;

        public void Reset()
        {
            last.Clear();
            frames = 0;
        }

        /// <summary>True once none of <paramref name="objects"/> has moved more than a hair for <paramref name="needed"/> frames in a row.</summary>
        public bool Held(IReadOnlyList<GameObject> objects, int needed, float hair = 0.002f)
        {
            bool moved = last.Count != objects.Count;
            for (int i = 0; i < objects.Count && !moved; i++)
                moved = Vector3.Distance(last[i], objects[i].transform.position) > hair;
            last.Clear();
            foreach (var o in objects) last.Add(o.transform.position);
            frames = moved ? 0 : frames + 1;
            return frames >= needed;
        }

        public bool Held(GameObject one, int needed, float hair = 0.002f) => Held(new[] { one }, needed, hair);
    }
}
