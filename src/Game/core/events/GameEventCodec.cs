namespace Cellblast.Game;

/// <summary>Turns game events into room-event payloads and back. The table below is the only place that ties a
/// <see cref="NetworkEventCode"/> to its reader and its delivery; nothing else reads a payload.</summary>
public static class GameEventCodec
{
    private delegate IGameEvent Reader(ref EventReader r);

    /// <summary>How an event is read, and whether it goes reliably (only moves may be lost or reordered).</summary>
    private readonly record struct Entry(Reader Read, bool Reliable = true);

    private static readonly Dictionary<NetworkEventCode, Entry> Table = new()
    {
        [NetworkEventCode.ObjectCreation] = new(ObjectCreationEvent.Read),
        [NetworkEventCode.ObjectDestruction] = new(ObjectDestructionEvent.Read),
        [NetworkEventCode.ObjectMove] = new(ObjectMoveEvent.Read, Reliable: false),
        [NetworkEventCode.ObjectMasterChange] = new(ObjectMasterChangeEvent.Read),
        [NetworkEventCode.BombCreation] = new(BombCreationEvent.Read),
        [NetworkEventCode.MagnetBombHostChange] = new(MagnetBombHostChangeEvent.Read),
        [NetworkEventCode.FireHit] = new(FireHitEvent.Read),
        [NetworkEventCode.BombDropDiseaseTimer] = new(BombDropDiseaseTimerEvent.Read),
        [NetworkEventCode.SlowMotionDiseaseTimer] = new(SlowMotionDiseaseTimerEvent.Read),
        [NetworkEventCode.PlayerDeath] = new(PlayerDeathEvent.Read),
        [NetworkEventCode.PlayerListEntry] = new(PlayerListEntryEvent.Read),
        [NetworkEventCode.CountdownStart] = new(CountdownStartEvent.Read),
        [NetworkEventCode.SlowResponseAlert] = new(SlowResponseAlertEvent.Read),
        [NetworkEventCode.SkillStart] = new(SkillStartEvent.Read),
        [NetworkEventCode.AnimationStart] = new(AnimationStartEvent.Read),
        [NetworkEventCode.GraveCreation] = new(GraveCreationEvent.Read),
        [NetworkEventCode.IceCrack] = new(IceCrackEvent.Read),
        [NetworkEventCode.RemoteComponentCall] = new(RemoteComponentCallEvent.Read),
        [NetworkEventCode.PowerupClaim] = new(PowerupClaimEvent.Read),
    };

    /// <summary>Whether a reader is registered for the code; events of other codes are ignored on arrival.</summary>
    public static bool IsRegistered(byte code) => Table.ContainsKey((NetworkEventCode)code);

    /// <summary>Whether events of the code go reliably. Throws <see cref="KeyNotFoundException"/> for an unregistered code.</summary>
    public static bool IsReliable(NetworkEventCode code) => Table[code].Reliable;

    /// <summary>The payload that carries <paramref name="e"/>: its fields in wire order.</summary>
    public static object?[] Encode(IGameEvent e)
    {
        var w = new EventWriter();
        e.Write(w);
        return w.ToArray();
    }

    /// <summary>Reads one whole event. Throws <see cref="MalformedPayloadException"/> for an unregistered code, a
    /// missing or mistyped item, or items after the last field.</summary>
    public static IGameEvent Decode(byte code, object?[] payload)
    {
        if (!Table.TryGetValue((NetworkEventCode)code, out var entry)) throw new MalformedPayloadException($"unknown event code {code}");
        var r = new EventReader(payload);
        var e = entry.Read(ref r);
        r.ExpectEnd();
        return e;
    }
}
