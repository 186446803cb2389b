/// <summary>The check the physics components make before using their rigid body.</summary>
internal static class PhysicsUse
{
    /// <summary>True with <paramref name="alive"/> set when <paramref name="body"/> is alive; otherwise logs which component and operation lacked it.</summary>
    public static bool TryBody(Component user, Rigidbody? body, string operation, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Rigidbody? alive)
    {
        if (body)
        {
            alive = body!;
            return true;
        }
        Log.Error($"{user.GetType().Name} on '{user.Name}': {operation} needs a rigid body on the object");
        alive = null;
        return false;
    }
}
