using System.Numerics;

namespace Tintfall.Engine.Tests.Physics;

/// <summary>Remembers every contact and trigger event its object receives.</summary>
internal sealed class EventRecorder : Component, ICollisionHandler, ITriggerHandler
{
    public readonly List<Collision> Contacts = new();
    public readonly List<Collider> Triggers = new();
    public readonly List<Vector3> OwnVelocityAtContact = new();
    public Action<Collision>? OnContact;

    public void OnCollisionEnter(Collision collision)
    {
        Contacts.Add(collision);
        OwnVelocityAtContact.Add(GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);
        OnContact?.Invoke(collision);
    }

    public void OnTriggerEnter(Collider other) => Triggers.Add(other);
}

/// <summary>A headless host stepped at exactly one physics step per frame, with helpers to place bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Dt = GameTime.FixedDeltaTime;

    public PhysicsFixture()
    {
        Host = new EngineHost { RethrowComponentExceptions = true };
        Scene = Host.PersistentScene;
    }

    public EngineHost Host { get; }
    public Scene Scene { get; }

    public (Rigidbody body, SphereCollider collider, EventRecorder events) Ball(Vector3 position, float radius = 0.25f, bool gravity = true)
    {
        var obj = Scene.CreateObject("ball");
        obj.Transform.Position = position;
        var body = obj.AddComponent(new Rigidbody { UseGravity = gravity });
        var collider = obj.AddComponent(new SphereCollider { Radius = radius });
        return (body, collider, obj.AddComponent<EventRecorder>());
    }

    public (BoxCollider collider, EventRecorder events) Box(Vector3 position, Vector3? size = null, string name = "box", SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        var collider = obj.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        return (collider, obj.AddComponent<EventRecorder>());
    }

    /// <summary>Runs frames of one physics step each through the real loop.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Host.Step(Dt);
    }

    /// <summary>Runs frames until the condition holds; fails if it never does within the limit.</summary>
    public int StepUntil(Func<bool> condition, int limit = 500)
    {
        for (int i = 1; i <= limit; i++)
        {
            Host.Step(Dt);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {limit} steps");
    }

    public void Dispose() => Host.Dispose();
}
