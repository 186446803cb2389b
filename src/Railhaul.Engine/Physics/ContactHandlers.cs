namespace Railhaul.Engine.Physics;

// Components receive contacts by implementing these. The physics world calls them on the main thread right after
// the world step that detected the phase (exits caused by disabling or destroying a collider come at that moment).
// A Collision argument is reused: read it inside the call, do not keep it.

/// <summary>Another collider started to overlap a trigger of this object (or this object's collider entered a trigger).</summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>Called every physics step while the overlap lasts, starting with the step after the enter.</summary>
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }

/// <summary>The overlap ended, or one side was disabled, deactivated or destroyed.</summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }

/// <summary>A solid contact began.</summary>
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }

/// <summary>Called every physics step while the solid contact lasts, starting with the step after the enter.</summary>
public interface ICollisionStayHandler { void OnCollisionStay(Collision collision); }

/// <summary>The solid contact ended, or one side was disabled, deactivated or destroyed.</summary>
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }

/// <summary>A joint on this object broke; the argument of <see cref="OnJointBreak"/> is the force or torque that broke it.</summary>
public interface IJointBreakHandler { void OnJointBreak(float breakForce); }
