using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>Every behaviour that hears a walker's triggers, named, writing "step kind name>other".</summary>
[Collection("Physics")]
public sealed class ContactReceiverTests
{
    private sealed class Ear : Behaviour
    {
        public string Name { get; set; } = "";

        public List<string> Log { get; set; } = [];

        public Action<Ear, string>? Handler { get; set; }

        protected internal override void OnTriggerEnter(Collider own, Collider other) => Hear("enter", other);

        protected internal override void OnTriggerStay(Collider own, Collider other) => Hear("stay", other);

        protected internal override void OnTriggerExit(Collider own, Collider other) => Hear("exit", other);

        private void Hear(string kind, Collider other)
        {
            Log.Add($"{Physics.StepCount} {kind} {Name}>{other.GameObject.Name}");
            Handler?.Invoke(this, kind);
        }
    }

    /// <summary>Hears nothing: it stands between the ears in component order.</summary>
    private sealed class Quiet : Behaviour;

    /// <summary>
    /// A walker body standing in triggers "a" and "b", its collider on a child "foot" or on the walker itself, with
    /// ears f0.. on the foot and w0.. on the walker (a behaviour that hears nothing first on each).
    /// </summary>
    private sealed class Rig
    {
        public Rig(bool childCollider, int footEars, int walkerEars)
        {
            Scene = new PhysicsScene(Vector2.Zero);
            PhysicsScene.Block(Scene.Scene, "a", 0, 0, trigger: true);
            PhysicsScene.Block(Scene.Scene, "b", 0, 0, trigger: true);
            Walker = Scene.Scene.CreateObject("walker");
            var body = Walker.AddComponent<Rigidbody>();
            body.FixedRotation = true;
            Foot = childCollider ? Scene.Scene.CreateObject("foot", Walker) : Walker;
            Foot.AddComponent<BoxCollider>().Size = Vector2.One;
            Ears = [];
            AddEars(Foot, "f", footEars);
            AddEars(Walker, "w", walkerEars);
        }

        public PhysicsScene Scene { get; }

        public GameObject Walker { get; }

        public GameObject Foot { get; }

        public List<string> Log { get; } = [];

        public Dictionary<string, Ear> Ears { get; }

        public Ear Add(GameObject on, string name)
        {
            var ear = on.AddComponent<Ear>();
            ear.Name = name;
            ear.Log = Log;
            Ears[name] = ear;
            return ear;
        }

        private void AddEars(GameObject on, string prefix, int count)
        {
            if (count > 0)
            {
                on.AddComponent<Quiet>();
            }

            for (var i = 0; i < count; i++)
            {
                Add(on, prefix + i);
            }
        }
    }

    /// <summary>"f0 w0 / f0" is: trigger a heard by f0 then w0, trigger b by f0.</summary>
    private static IEnumerable<string> Heard(int step, string kind, string receivers)
    {
        var parts = receivers.Split('/');
        string[] others = ["a", "b"];
        for (var i = 0; i < others.Length; i++)
        {
            foreach (var name in parts[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                yield return $"{step} {kind} {name}>{others[i]}";
            }
        }
    }

    [Theory]
    [InlineData(false, 0, 3)]
    [InlineData(true, 2, 3)]
    [InlineData(false, 0, 20)]
    [InlineData(true, 10, 10)]
    [InlineData(true, 20, 1)]
    [InlineData(true, 0, 17)]
    public void Every_ear_on_the_colliders_object_and_its_bodys_hears_each_event_once_in_component_order(
        bool childCollider, int footEars, int walkerEars)
    {
        var rig = new Rig(childCollider, footEars, walkerEars);
        rig.Scene.Run(2);
        if (childCollider)
        {
            rig.Foot.SetActive(false);
        }

        rig.Scene.Run(1);

        var order = string.Join(' ', Enumerable.Range(0, footEars).Select(i => "f" + i).Concat(Enumerable.Range(0, walkerEars).Select(i => "w" + i)));
        var both = order + "/" + order;
        if (childCollider)
        {
            // The foot went away between steps: the walker's ears hear it leave both.
            var walkerOnly = string.Join(' ', Enumerable.Range(0, walkerEars).Select(i => "w" + i));
            Assert.Equal([.. Heard(1, "enter", both), .. Heard(2, "stay", both), .. Heard(3, "exit", walkerOnly + "/" + walkerOnly)], rig.Log);
        }
        else
        {
            Assert.Equal([.. Heard(1, "enter", both), .. Heard(2, "stay", both), .. Heard(3, "stay", both)], rig.Log);
        }
    }

    /// <summary>
    /// f0 acts on the first event it hears (the walker entering a). Receivers are gathered before any hears: one added
    /// hears from the next event on, one removed or switched off hears nothing more, and one that throws stops no one.
    /// </summary>
    [Theory]
    [InlineData("adds to the foot", "f0 f1 w0 w1/f0 f1 added w0 w1", "f0 f1 added w0 w1/f0 f1 added w0 w1")]
    [InlineData("adds to the walker", "f0 f1 w0 w1/f0 f1 w0 w1 added", "f0 f1 w0 w1 added/f0 f1 w0 w1 added")]
    [InlineData("removes the next", "f0 w0 w1/f0 w0 w1", "f0 w0 w1/f0 w0 w1")]
    [InlineData("removes the walker's last", "f0 f1 w0/f0 f1 w0", "f0 f1 w0/f0 f1 w0")]
    [InlineData("switches the walker off", "f0/", "/")]
    [InlineData("throws", "f0 f1 w0 w1/f0 f1 w0 w1", "f0 f1 w0 w1/f0 f1 w0 w1")]
    public void A_handler_changing_the_receivers_during_delivery_changes_who_hears_from_then_on(string action, string first, string second)
    {
        var rig = new Rig(childCollider: true, footEars: 2, walkerEars: 2);
        var acted = false;
        rig.Ears["f0"].Handler = (_, _) =>
        {
            if (action == "throws")
            {
                throw new InvalidOperationException("no ear for it");
            }

            if (acted)
            {
                return;
            }

            acted = true;
            switch (action)
            {
                case "adds to the foot":
                    rig.Add(rig.Foot, "added");
                    break;
                case "adds to the walker":
                    rig.Add(rig.Walker, "added");
                    break;
                case "removes the next":
                    rig.Foot.RemoveComponent(rig.Ears["f1"]);
                    break;
                case "removes the walker's last":
                    rig.Walker.RemoveComponent(rig.Ears["w1"]);
                    break;
                default:
                    rig.Walker.SetActive(false);
                    break;
            }
        };

        rig.Scene.Run(2);

        Assert.Equal([.. Heard(1, "enter", first), .. Heard(2, "stay", second)], rig.Log);
        var errors = rig.Scene.Runtime.Log.Lines.Count(l => l.Contains("threw in OnTrigger") && l.Contains("no ear for it"));
        Assert.Equal(action == "throws" ? 1 : 0, errors);
    }
}
