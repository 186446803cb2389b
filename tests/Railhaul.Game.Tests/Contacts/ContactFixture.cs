using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Event_System;

namespace Railhaul.Game.Tests.Contacts;

/// <summary>Small physics scenes for contact rules: one physics step per frame.</summary>
internal static class ContactFixture
{
    public const float Step = 0.02f;

    public static void Steps(this TestWorld w, int n) => w.Frames(n, Step);

    /// <summary>An event that writes "label:objectName" into <paramref name="log"/>.</summary>
    public static GameObjectEvent Recorder(string label, List<string> log)
    {
        var e = new GameObjectEvent();
        e.AddListener(go => log.Add(label + ":" + go.Name));
        return e;
    }

    public static PairGameTagInspectorEvent Rule(GameTag tag, GameObjectEvent? ev, bool allTags = false, bool sendOwner = false)
        => new() { gameTag = tag, inspectorEvent = ev, useAllTags = allTags, toSendMediatorInsteadColliderGameObject = sendOwner };

    public static GameObject Zone(string name = "Zone")
    {
        var go = new GameObject(name);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(2f, 2f, 2f);
        c.IsTrigger = true;
        return go;
    }

    /// <summary>A kinematic ball tagged <paramref name="tag"/> placed inside the zone at the origin.</summary>
    public static GameObject Visitor(string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    /// <summary>A child collider object with a mediator naming <paramref name="owner"/>; the owner carries the rigid body.</summary>
    public static GameObject MediatedPart(GameObject owner, string name = "Part")
    {
        var child = new GameObject(name);
        child.Transform.SetParent(owner.Transform, false);
        child.AddComponent<Mediator>().owner = owner;
        child.AddComponent<SphereCollider>().Radius = 0.3f;
        return child;
    }
}
