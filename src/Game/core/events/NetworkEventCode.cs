namespace Cellblast.Game;

/// <summary>The numbered events every phone of a match carries out. The numbers travel on the wire.</summary>
public enum NetworkEventCode : byte
{
    ObjectCreation = 1,
    ObjectDestruction = 2,
    ObjectMove = 3,
    ObjectMasterChange = 4,
    BombCreation = 5,
    MagnetBombHostChange = 6,
    FireHit = 7,
    BombDropDiseaseTimer = 8,
    SlowMotionDiseaseTimer = 9,
    PlayerDeath = 10,
    PlayerListEntry = 11,
    CountdownStart = 12,
    SlowResponseAlert = 13,
    SkillStart = 14,
    AnimationStart = 15,
    GraveCreation = 16,
    IceCrack = 17,
    RemoteComponentCall = 18,
    PowerupClaim = 19,
}
