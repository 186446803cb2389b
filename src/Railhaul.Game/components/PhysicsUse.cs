/// <summary>The check the physics components make before using their rigid body.</summary>
internal static class PhysicsUse
{
    /// <summary><paramref name="body"/> when it is alive; otherwise logs which component and operation lacked it and returns null.</summary>
    public static Rigidbody? Body(Component user, Rigidbody? body, string operation)
    {
        if (body) return body;
        Log.Error($"{user.GetType().Name} on '{user.Name}': {operation} needs a rigid body on the object");
        return null;
    }
}
