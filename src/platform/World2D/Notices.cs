using System.Numerics;

namespace Vorlek.Platform.World;

/// <summary>A solid contact as one of its two colliders hears it.</summary>
/// <param name="Collider">The collider that heard it (on the receiving node).</param>
/// <param name="Other">The other collider.</param>
/// <param name="Normal">Unit vector from the other shape towards this one (the way this one was pushed).</param>
/// <param name="RelativeVelocity">This one's velocity minus the other's before the bounce (zero for a stay or exit).</param>
public readonly record struct Collision2D(Collider2D Collider, Collider2D Other, Vector2 Normal, Vector2 RelativeVelocity);

/// <summary>A tap of the pointer on the world, mapped through the camera of the view that was tapped.</summary>
/// <param name="Collider">The topmost collider under the tap, or null when it hit none.</param>
/// <param name="WorldPoint">Where the tap is in the world.</param>
/// <param name="ScreenPoint">Where it is on the screen (pixels, y-up).</param>
public readonly record struct Tap2D(Collider2D? Collider, Vector2 WorldPoint, Vector2 ScreenPoint);

// Behaviours on a collider's node get these when they are active and enabled. Enter comes in the step the
// two shapes first overlap (trigger) or touch (solid), stay in each later step while they do, exit in the
// first step they no longer do or one of them has left the world (the one that left hears nothing).

public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }
public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }
public interface ICollisionStay2D { void OnCollisionStay2D(Collision2D collision); }
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }

/// <summary>A tap on one of the node's colliders (the topmost under the pointer, triggers included).</summary>
public interface ITap2D { void OnTap2D(Tap2D tap); }
