/*
 * Defines the match events as immutable records that carry their own wire format. To send,
 * GameEventCodec.Encode calls Write, which appends the fields to an EventWriter; to receive,
 * Decode picks the static Read from its table by event code, and Read takes the items back through
 * an EventReader. Payload items have no names, so Write, Read and the constructor parameters must
 * keep one order. A new event also needs an entry in the codec's table, or Decode refuses its code
 * as unknown.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>One event every phone of a match carries out. Each record writes its fields in wire order and reads
/// them back in the same order beside it; <see cref="GameEventCodec"/> ties each code to its reader.</summary>
public interface IGameEvent
{
    /// <summary>
    /// Not part of what Write puts in the payload: Encode returns the fields alone, and Decode
    /// needs the code handed to it separately to choose the reader.
    /// </summary>
    NetworkEventCode Code { get; }
    /// <summary>
    /// Must append exactly as many items as the matching Read takes: one too few fails in
    /// EventReader.Take, one too many in ExpectEnd.
    /// </summary>
    void Write(EventWriter w);
}

/// <summary>
/// Eight items on the wire. A null ParentName is written as "", so it comes back as "" and not as
/// null.
/// </summary>
public sealed record ObjectCreationEvent(string PrefabName, Vector3 position, Quaternion rotation, string objectName,
    string ParentName, Vector3 LocalPosition, string MasterPlayerID, float SelfDestroyTime) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.ObjectCreation;
    public void Write(EventWriter w)
    {
        w.Text(PrefabName); w.Vector(position); w.Rotation(rotation); w.Text(objectName);
        w.Text(ParentName); w.Vector(LocalPosition); w.Text(MasterPlayerID); w.Float(SelfDestroyTime);
    }
    /// <summary>
    /// C# evaluates arguments left to right, so these calls consume the items in wire order. The
    /// reader is a struct passed by ref: the cursor moved here is the one ExpectEnd checks
    /// afterwards, while a copy would leave it at 0.
    /// </summary>
    public static IGameEvent Read(ref EventReader r) =>
        new ObjectCreationEvent(r.Text(), r.Vector(), r.Rotation(), r.Text(), r.Text(), r.Vector(), r.Text(), r.Float());
}

public sealed record ObjectDestructionEvent(string objectNameToDelete, float DelayTime) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.ObjectDestruction;
    public void Write(EventWriter w) { w.Text(objectNameToDelete); w.Float(DelayTime); }
    public static IGameEvent Read(ref EventReader r) => new ObjectDestructionEvent(r.Text(), r.Float());
}

/// <summary>The wire puts the velocity before the rotation (the sender operation takes them the other way round).</summary>
public sealed record ObjectMoveEvent(string ObjectName, Vector3 position, Vector3 velocity, Quaternion rotation, bool stateFixedUpdate) : IGameEvent
{
    /// <summary>
    /// The one code the codec registers with Reliable: false, so a move may be lost or overtaken by
    /// another.
    /// </summary>
    public NetworkEventCode Code => NetworkEventCode.ObjectMove;
    public void Write(EventWriter w) { w.Text(ObjectName); w.Vector(position); w.Vector(velocity); w.Rotation(rotation); w.Bool(stateFixedUpdate); }
    /// <summary>
    /// Position and velocity are both vectors, so swapping them on one side would pass the type
    /// checks and give wrong values without an error.
    /// </summary>
    public static IGameEvent Read(ref EventReader r) => new ObjectMoveEvent(r.Text(), r.Vector(), r.Vector(), r.Rotation(), r.Bool());
}

/// <summary>
/// The object's name comes before the master's id; both are texts, so only the order tells them
/// apart.
/// </summary>
public sealed record ObjectMasterChangeEvent(string ObjectName, string MasterPlayerID, bool SendMoveUpdate, float FixMasterResetTimer) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.ObjectMasterChange;
    public void Write(EventWriter w) { w.Text(ObjectName); w.Text(MasterPlayerID); w.Bool(SendMoveUpdate); w.Float(FixMasterResetTimer); }
    public static IGameEvent Read(ref EventReader r) => new ObjectMasterChangeEvent(r.Text(), r.Text(), r.Bool(), r.Float());
}

/// <summary>
/// Eleven items. The two colours travel as hex text at indexes 9 and 10, so a payload of ten fails
/// with "item 10 (colour text) missing (payload of 10)", while a text that is not a colour is read
/// as white and the event is kept.
/// </summary>
public sealed record BombCreationEvent(string PrefabName, Vector3 position, string objectName, string PlayerID, int BlowDistance,
    float FireSpeed, int DistanceDecrease_forZ, float BombTimer, bool MaginteBombEnable, Color ColorMain, Color ColorGlow) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.BombCreation;
    public void Write(EventWriter w)
    {
        w.Text(PrefabName); w.Vector(position); w.Text(objectName); w.Text(PlayerID); w.Int(BlowDistance); w.Float(FireSpeed);
        w.Int(DistanceDecrease_forZ); w.Float(BombTimer); w.Bool(MaginteBombEnable); w.Color(ColorMain); w.Color(ColorGlow);
    }
    public static IGameEvent Read(ref EventReader r) =>
        new BombCreationEvent(r.Text(), r.Vector(), r.Text(), r.Text(), r.Int(), r.Float(), r.Int(), r.Float(), r.Bool(), r.Color(), r.Color());
}

/// <summary>
/// The bomb comes first and its new host second; a null host is written as "".
/// </summary>
public sealed record MagnetBombHostChangeEvent(string BombObjectId, string NewHostObjectId) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.MagnetBombHostChange;
    public void Write(EventWriter w) { w.Text(BombObjectId); w.Text(NewHostObjectId); }
    public static IGameEvent Read(ref EventReader r) => new MagnetBombHostChangeEvent(r.Text(), r.Text());
}

/// <summary>
/// Same first five fields as PlayerDeathEvent, plus HitByBlast at the end.
/// </summary>
public sealed record FireHitEvent(string objectNameToHit, float deleteTime, int BlowDistance, Vector3 BlowVector,
    string PlayerObjectId_createdBlow, bool HitByBlast) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.FireHit;
    public void Write(EventWriter w)
    {
        w.Text(objectNameToHit); w.Float(deleteTime); w.Int(BlowDistance); w.Vector(BlowVector); w.Text(PlayerObjectId_createdBlow); w.Bool(HitByBlast);
    }
    public static IGameEvent Read(ref EventReader r) => new FireHitEvent(r.Text(), r.Float(), r.Int(), r.Vector(), r.Text(), r.Bool());
}

public sealed record BombDropDiseaseTimerEvent(string objectNameToUpdateTimer, float TimeToSetup) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.BombDropDiseaseTimer;
    public void Write(EventWriter w) { w.Text(objectNameToUpdateTimer); w.Float(TimeToSetup); }
    public static IGameEvent Read(ref EventReader r) => new BombDropDiseaseTimerEvent(r.Text(), r.Float());
}

/// <summary>
/// Same payload layout as BombDropDiseaseTimerEvent, a text and a float, so the event code alone
/// decides which of the two is built.
/// </summary>
public sealed record SlowMotionDiseaseTimerEvent(string objectNameToUpdateTimer, float TimeToSetup) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.SlowMotionDiseaseTimer;
    public void Write(EventWriter w) { w.Text(objectNameToUpdateTimer); w.Float(TimeToSetup); }
    public static IGameEvent Read(ref EventReader r) => new SlowMotionDiseaseTimerEvent(r.Text(), r.Float());
}

/// <summary>
/// Five items, one fewer than FireHitEvent. A six-item FireHit payload under this code would be
/// read up to the fifth item and then refused by ExpectEnd with one item left over.
/// </summary>
public sealed record PlayerDeathEvent(string objectNameToHit, float deleteTime, int BlowDistance, Vector3 BlowVector,
    string PlayerObjectId_createdBlow) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.PlayerDeath;
    public void Write(EventWriter w)
    {
        w.Text(objectNameToHit); w.Float(deleteTime); w.Int(BlowDistance); w.Vector(BlowVector); w.Text(PlayerObjectId_createdBlow);
    }
    public static IGameEvent Read(ref EventReader r) => new PlayerDeathEvent(r.Text(), r.Float(), r.Int(), r.Vector(), r.Text());
}

public sealed record PlayerListEntryEvent(string PlayerID, string PlayerName, bool botEnable) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.PlayerListEntry;
    public void Write(EventWriter w) { w.Text(PlayerID); w.Text(PlayerName); w.Bool(botEnable); }
    public static IGameEvent Read(ref EventReader r) => new PlayerListEntryEvent(r.Text(), r.Text(), r.Bool());
}

/// <summary>
/// Carries no data, so the code is the whole message. Encode gives an empty array, and Decode
/// accepts only an empty payload, since ExpectEnd compares a cursor of 0 with the length.
/// </summary>
public sealed record CountdownStartEvent : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.CountdownStart;
    public void Write(EventWriter w) { }
    public static IGameEvent Read(ref EventReader r) => new CountdownStartEvent();
}

/// <summary>
/// The receiver's id goes before the sender's; swapped texts would still decode.
/// </summary>
public sealed record SlowResponseAlertEvent(string PlayerIdTo, string PlayerIdFrom) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.SlowResponseAlert;
    public void Write(EventWriter w) { w.Text(PlayerIdTo); w.Text(PlayerIdFrom); }
    public static IGameEvent Read(ref EventReader r) => new SlowResponseAlertEvent(r.Text(), r.Text());
}

public sealed record SkillStartEvent(string PlayerId) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.SkillStart;
    public void Write(EventWriter w) => w.Text(PlayerId);
    public static IGameEvent Read(ref EventReader r) => new SkillStartEvent(r.Text());
}

/// <summary>
/// AnimationSpeed must arrive as a float: the reader converts nothing, so a whole number sent as an
/// int is refused.
/// </summary>
public sealed record AnimationStartEvent(string ObjectName, string TriggerName, float AnimationSpeed) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.AnimationStart;
    public void Write(EventWriter w) { w.Text(ObjectName); w.Text(TriggerName); w.Float(AnimationSpeed); }
    public static IGameEvent Read(ref EventReader r) => new AnimationStartEvent(r.Text(), r.Text(), r.Float());
}

/// <summary>
/// PlayerName travels as text beside the object's name, with the position between them.
/// </summary>
public sealed record GraveCreationEvent(string ObjectName, Vector3 position, string PlayerName) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.GraveCreation;
    public void Write(EventWriter w) { w.Text(ObjectName); w.Vector(position); w.Text(PlayerName); }
    public static IGameEvent Read(ref EventReader r) => new GraveCreationEvent(r.Text(), r.Vector(), r.Text());
}

public sealed record IceCrackEvent(string ObjectName) : IGameEvent
{
    public NetworkEventCode Code => NetworkEventCode.IceCrack;
    public void Write(EventWriter w) => w.Text(ObjectName);
    public static IGameEvent Read(ref EventReader r) => new IceCrackEvent(r.Text());
}

/// <summary>Whether it goes to the others only is the sender's choice, not part of the payload.</summary>
public sealed record RemoteComponentCallEvent(string ObjectName, string ScriptName, string FunctionName) : IGameEvent
{
    /// <summary>
    /// Three texts in a row, told apart by order alone; the payload has no place for arguments to
    /// the function.
    /// </summary>
    public NetworkEventCode Code => NetworkEventCode.RemoteComponentCall;
    public void Write(EventWriter w) { w.Text(ObjectName); w.Text(ScriptName); w.Text(FunctionName); }
    public static IGameEvent Read(ref EventReader r) => new RemoteComponentCallEvent(r.Text(), r.Text(), r.Text());
}

/// <summary>A phone claims a power-up for a character it judges. The room delivers every claim to every phone in
/// one order, so the first claim of a power-up is the one all phones carry out and later ones find it gone.</summary>
public sealed record PowerupClaimEvent(string PowerupName, string PlayerObjectName) : IGameEvent
{
    /// <summary>
    /// The codec's table leaves Reliable at its default of true for this code, so claims are sent
    /// reliably, unlike moves.
    /// </summary>
    public NetworkEventCode Code => NetworkEventCode.PowerupClaim;
    public void Write(EventWriter w) { w.Text(PowerupName); w.Text(PlayerObjectName); }
    public static IGameEvent Read(ref EventReader r) => new PowerupClaimEvent(r.Text(), r.Text());
}
