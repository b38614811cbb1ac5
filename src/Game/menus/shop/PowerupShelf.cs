using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The shelf "ReadyPowerUps": three slots ("pw1", "pw2", "pw3", also the profile keys) holding the power-ups readied
/// for the next match. It shows what the profile record holds whenever it is enabled or the record changes, adds a
/// bought power-up to the first free slot and writes it to the profile.
/// </summary>
public sealed class ReadyPowerupManager : Component
{
    public const string ObjectName = "ReadyPowerUps";
    public static readonly string[] SlotNames = ["pw1", "pw2", "pw3"];

    public SceneObject? pw1, pw2, pw3;
    public SoundScript? PopUpSoundScript;
    public readonly Dictionary<SceneObject, SceneObject> PoweupsDict = new();

    /// <summary>Buys whose coins are on their way: they hold a place on the shelf until they land or fail.</summary>
    public int PendingBuys;

    private object? _shownRecord;

    /// <summary>Slot writes of this shelf the record does not show yet: until it does, an older record is not shown.</summary>
    private readonly List<(string Slot, string? Id)> _awaited = new();

    private IEnumerable<SceneObject> Slots => new[] { pw1, pw2, pw3 }.OfType<SceneObject>();

    public int Count => PoweupsDict.Count;

    protected override void OnEnable()
    {
        _shownRecord = null;
        _awaited.Clear();
        UpdateActivePowerup();
    }

    /// <summary>The record changes when another program of the account readies or a match hands out.</summary>
    protected override void Update()
    {
        var account = ShopAccount.Of(App);
        var record = account.Record;
        if (record == null || ReferenceEquals(record, _shownRecord) || PendingBuys > 0) return;
        _awaited.RemoveAll(w => account.Read(w.Slot) == w.Id);
        if (_awaited.Count == 0) UpdateActivePowerup();
    }

    public void UpdateActivePowerup()
    {
        var account = ShopAccount.Of(App);
        _shownRecord = account.Record;
        foreach (var slot in Slots)
            foreach (var piece in slot.GetComponentsInChildren<PowerupCoinsRefundOnClick>(includeInactive: true))
                App.World.DestroyNow(piece.SceneObject);
        PoweupsDict.Clear();
        foreach (var slot in Slots)
            if (account.Read(slot.Name) is { Length: > 0 } id) AddPowerup(id, slot, false);
    }

    public bool CheckPowerUpExist(string PowerUpIdToCheck) =>
        PoweupsDict.Keys.Any(p => p.GetComponent<PowerupCoinsRefundOnClick>()?.PowerupId == PowerUpIdToCheck);

    /// <summary>Shows <paramref name="AddPowerupId"/> in <paramref name="pwFromDb"/> (a slot the record names), or
    /// in the first free slot for a buy, which is then written to the profile. False when nothing was added.</summary>
    public bool AddPowerup(string AddPowerupId, SceneObject? pwFromDb, bool playsound)
    {
        var slot = pwFromDb;
        if (slot == null)
        {
            if (PoweupsDict.Count > 2)
            {
                App.Log.Info("Too much powrups. Only 3 is possible");
                return false;
            }
            slot = Slots.FirstOrDefault(s => !PoweupsDict.ContainsValue(s));
        }
        if (slot == null) return false;
        if (!App.Templates.Contains(AddPowerupId))
        {
            App.Log.Warn($"Shelf: no power-up template '{AddPowerupId}'");
            return false;
        }
        var piece = App.Instantiate(AddPowerupId, slot.Position, System.Numerics.Quaternion.Identity);
        PowerupDisplay.MakeDisplayPiece(piece);
        if (playsound) PopUpSoundScript?.SoundPlayNumber(0);
        piece.Transform.SetParent(slot.Transform, false);
        piece.Transform.LocalScale = System.Numerics.Vector3.One;
        piece.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        piece.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var refund = piece.GetComponent<PowerupCoinsRefundOnClick>() ?? piece.AddComponent<PowerupCoinsRefundOnClick>();
        refund.RefundEnabled = true;
        refund.PowerupId = AddPowerupId;
        PoweupsDict[piece] = slot;
        if (pwFromDb == null)
        {
            _awaited.Add((slot.Name, AddPowerupId));
            ShopAccount.Of(App).Store?.SetPowerup(slot.Name, AddPowerupId);
        }
        return true;
    }

    /// <summary>The tap on slot <paramref name="index"/>: refunds what it holds.</summary>
    public void TapSlot(int index)
    {
        var slot = Slots.ElementAtOrDefault(index);
        var piece = PoweupsDict.FirstOrDefault(p => p.Value == slot).Key;
        piece?.GetComponent<PowerupCoinsRefundOnClick>()?.OnTap();
    }

    /// <summary>Takes a shown piece off the shelf. Its refund empties the record's slot on the backend; with
    /// <paramref name="awaitEmptySlot"/> the shelf shows no older record until the record shows the slot empty.</summary>
    internal void Remove(SceneObject piece, bool awaitEmptySlot)
    {
        if (!PoweupsDict.Remove(piece, out var slot)) return;
        if (awaitEmptySlot) _awaited.Add((slot.Name, null));
    }
}

/// <summary>On a power-up shown on the shelf: a tap gives its whole current price back and takes it off the shelf.
/// The backend empties the slot and pays in one step, and only while the slot still holds the power-up, so a
/// power-up the record no longer holds there (handed out at a match start, or taken back by another program of the
/// account, even at the same moment) gives nothing back: it only leaves the shelf.</summary>
public sealed class PowerupCoinsRefundOnClick : Component
{
    public bool RefundEnabled;
    public string PowerupId = "";
    public SceneObject? ObjToDisableInMenu2;

    public void OnTap()
    {
        if (!RefundEnabled) return;
        var shelf = App.FindFirst<ReadyPowerupManager>();
        var slot = Transform.Parent?.SceneObject;
        var account = ShopAccount.Of(App);
        bool stillReady = slot != null && account.Read(slot.Name) == PowerupId;
        if (stillReady)
        {
            // Without a price to give back it stays readied.
            if (account.Price(PowerupId) is not { } price) return;
            account.Store?.RefundPowerup(slot!.Name, PowerupId, price);
        }
        else App.Log.Info($"Shelf: {PowerupId} is no longer readied; nothing to give back");
        shelf?.Remove(SceneObject, awaitEmptySlot: stillReady);
        RefundEnabled = false;
        App.Destroy(SceneObject);
        Find("AudioObject_Click2Sound")?.GetComponent<SoundScript>()?.SoundPlayRandom();
    }
}

/// <summary>A power-up made into a piece that only stands and turns: in the shop and on the shelf.</summary>
public static class PowerupDisplay
{
    public static void MakeDisplayPiece(SceneObject piece)
    {
        if (piece.GetComponent<CenterPositions_script>() is { } center) center.Enabled = false;
        if (piece.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        if (piece.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (piece.GetComponent<UpdateToNetwork_script>() is { } sync)
        {
            sync.SendMoveUpdate = false;
            sync.Enabled = false;
        }
        if (piece.GetComponent<powerup_onCollision>() is { } pick) pick.Enabled = false;
        piece.GetComponent<PowerupCoinsRefundOnClick>()?.ObjToDisableInMenu2?.SetActive(false);
        // The sparks of the glow stop in the menu; the disc stays.
        foreach (var sparks in piece.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) sparks.Stop();
    }
}
