/*
 * Drives cloud sign-in and then mirrors database nodes into fields. StartFBConnect starts a
 * polling task and a chain of backend completions; the two meet only in FBconnectionDone and
 * FBLogonOrCreateFailure, where success ends the polling and failure leads to a message, a pause
 * and a new attempt. The player-record and coins listeners need UserObj for their path, so they
 * can be added only once sign-in has set it. Listeners replace whole snapshots, which other code
 * reads at its own pace. SignOutFB undoes this state before another login is used.
 */
using System.Collections;
using Cellblast.Cloud;
using Cellblast.Cloud.Database;
using Cellblast.Engine;
using TaskScheduler = System.Threading.Tasks.TaskScheduler;

namespace Cellblast.Game;

/// <summary>On "PlayerManager": the only component that talks to the cloud backend's accounts and database.
/// Signs the player in (creating the account on first use), keeps the latest snapshots of the player record,
/// the prices, the hiscores and the global settings, and offers one write per profile field.
/// Backend completions and listeners run on any thread: they only assign the fields below (polled by
/// main-thread tasks) or start further backend calls; what touches the scene is posted to the app's thread.
/// Being that short, completions run on the thread that finishes the call instead of queuing behind other work.</summary>
public sealed partial class Firebase_controller_script : Component
{
    /// <summary>
    /// Both account creation and sign-in derive their credentials from this string, so it must be
    /// set before StartFBConnect and stay unchanged until the attempt ends. SignOutFB does not
    /// clear it.
    /// </summary>
    public string loginFB = "";
    /// <summary>
    /// Volatile because a completion thread writes it while a main-thread task polls it. UserObj is
    /// written before this flag, so a reader that sees true here also sees the signed-in user.
    /// </summary>
    public volatile bool FBconnectionDone;
    public volatile bool FBLogonOrCreateFailure;
    public volatile DataSnapshot? PlayerDataSnapshot;
    public volatile DataSnapshot? PricesDataSnapshot;
    public volatile DataSnapshot? HiScoreDataSnapshot;
    public volatile DataSnapshot? PlayersOnlineDataSnapshot;
    public volatile DataSnapshot? GlobalSettingsDataSnapshot;
    public volatile CloudUser? UserObj;

    private MainThreadCalls? _mainThread;

    private ICloudBackend? Backend => App.GetService<ICloudBackend>();

    /// <summary>
    /// Fetches the queue early, on the app's thread, because MainThreadCalls.Of may have to
    /// register a new service. Later calls from completion threads then only enqueue.
    /// </summary>
    protected override void Awake() => _mainThread = MainThreadCalls.Of(App);

    private void OnMainThread(Action call) => (_mainThread ??= MainThreadCalls.Of(App)).Post(call);

    // ---- connection -----------------------------------------------------------------------------

    public void StartFBConnect(bool NeedRegister)
    {
        SceneLinks.ShowMessage(App, App.Localization.Get("FB.StartConnection"), 0);
        StartTask(CheckFBLogonOrCreateFailureCoroutine(NeedRegister));
        var backend = Backend;
        if (backend == null)
        {
            App.Log.Error("No cloud backend is set up for this app.");
            return;
        }
        backend.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // The result is read only from a task that succeeded; a faulted or cancelled check
            // counts as UnavailableOther, so it is logged here instead of throwing inside the
            // continuation.
            var status = task.IsCompletedSuccessfully ? TaskResult.Of(task) : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                App.Log.Error("Could not resolve all cloud dependencies: " + status);
                return;
            }
            // NeedRegister only picks which call is tried first. Creating an account that exists
            // falls over to AuthFB, and signing in to one that is missing falls over to
            // CreateUserFB, so either value can end in a signed-in user.
            if (NeedRegister) CreateUserFB();
            else AuthFB();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void CreateUserFB()
    {
        var backend = Backend;
        if (backend == null) return;
        backend.Auth.CreateUserWithEmailAndPasswordAsync(AccountScheme.Email(loginFB), AccountScheme.Password(loginFB)).ContinueWith(task =>
        {
            if (task.IsCanceled)
            {
                App.Log.Error("CreateUserWithEmailAndPasswordAsync was canceled.");
                return;
            }
            if (task.IsFaulted)
            {
                var message = FirstError(task);
                // The case is recognised by the exact, case-sensitive message text. Any other
                // wording takes the failure path below, which makes the polling task retry.
                if (message.Contains("The email address is already in use by another account", StringComparison.Ordinal))
                {
                    App.Log.Info("The user already exists; signing in.");
                    AuthFB();
                    return;
                }
                App.Log.Error("CreateUserWithEmailAndPasswordAsync encountered an error: " + message);
                FBLogonOrCreateFailure = true;
                return;
            }
            var user = TaskResult.Of(task);
            UserObj = user;
            App.Log.Info($"Cloud user created successfully: {user.DisplayName} ({user.UserId})");
            // Creation alone does not finish the connection: FBconnectionDone is set only by
            // AuthFB, so a new account still goes through a sign-in.
            AuthFB();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void AuthFB()
    {
        var backend = Backend;
        if (backend == null) return;
        backend.Auth.SignInWithEmailAndPasswordAsync(AccountScheme.Email(loginFB), AccountScheme.Password(loginFB)).ContinueWith(task =>
        {
            if (task.IsCanceled)
            {
                App.Log.Error("SignInWithCredentialAsync was canceled.");
                return;
            }
            if (task.IsFaulted)
            {
                var message = FirstError(task);
                if (message.Contains("There is no user record corresponding to this identifier.", StringComparison.Ordinal))
                {
                    App.Log.Info("There is no such user in DB. Proceed to register.");
                    CreateUserFB();
                    return;
                }
                App.Log.Error("SignInWithCredentialAsync encountered an error: " + message);
                FBLogonOrCreateFailure = true;
                return;
            }
            var user = TaskResult.Of(task);
            UserObj = user;
            App.Log.Info(string.Format("User signed in successfully: {0} ({1})", user.DisplayName, user.UserId));
            FBconnectionDone = true;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Polls every 0.1 s in unscaled time, so a changed game time scale does not slow it. It ends
    /// quietly on success; on failure it shows the message, waits 10 s and starts the whole
    /// connection again with the same NeedRegister.
    /// </summary>
    private IEnumerator CheckFBLogonOrCreateFailureCoroutine(bool NeedRegister)
    {
        while (!FBLogonOrCreateFailure)
        {
            if (FBconnectionDone) yield break;
            yield return Wait.UnscaledSeconds(0.1f);
        }
        App.Log.Info("Get failure FB");
        SceneLinks.ShowMessage(App, App.Localization.Get("FB.PlayerDataLogonFaild"), 10);
        yield return Wait.UnscaledSeconds(10);
        // Must be cleared before restarting, or the next polling task would skip its loop and
        // report the old failure at once.
        FBLogonOrCreateFailure = false;
        StartFBConnect(NeedRegister);
    }

    /// <summary>
    /// A faulted task wraps its errors in an AggregateException, whose own message is generic, so
    /// the first inner message is the one to compare and log.
    /// </summary>
    private static string FirstError(Task task) => task.Exception?.InnerExceptions.FirstOrDefault()?.Message ?? "unknown error";

    // ---- listeners ------------------------------------------------------------------------------

    public void AddValueChangedListener_PlayerData() => Listen(PlayerPath(), ValueChangedListener_PlayerData);

    public void AddValueChangedListener_PricesData() => Listen("prices", ValueChangedListener_PricesData);

    public void AddValueChangedListener_HiscoreData() => Listen("hiscore", ValueChangedListener_HiscoreData);

    public void AddValueChangedListener_CoinsData() => Listen(PlayerPath("coins"), ValueChangedListener_CoinsData);

    public void AddValueChangedListener_GlobalSettings() => Listen("globalsettings", ValueChangedListener_GlobalSettings);

    /// <summary>
    /// Keeps each reference with its delegate, since unsubscribing needs the same pair that was
    /// subscribed.
    /// </summary>
    private readonly List<(DatabaseReference Reference, EventHandler<ValueChangedEventArgs> Listener)> _listening = [];

    private void Listen(string? path, EventHandler<ValueChangedEventArgs> listener)
    {
        // A null path means nobody is signed in, which UserPath has already logged; nothing is
        // subscribed then, so the caller has to add the listener again after sign-in.
        if (path == null || Database is not { } db) return;
        var reference = db.GetReference(path);
        reference.ValueChanged += listener;
        _listening.Add((reference, listener));
    }

    /// <summary>Leaves the signed-in account: the listeners stop, the snapshots and flags are cleared and the
    /// backend signs out, so that a sign-in under another login starts from nothing.</summary>
    public void SignOutFB()
    {
        // Detaching comes before clearing: in the other order, a value arriving in between would
        // refill a cleared snapshot with the old account's data.
        foreach (var (reference, listener) in _listening) reference.ValueChanged -= listener;
        _listening.Clear();
        // Also ends a retry still waiting in its 10 s pause, which would otherwise reconnect after
        // the sign-out.
        StopTask(nameof(CheckFBLogonOrCreateFailureCoroutine));
        FBconnectionDone = false;
        FBLogonOrCreateFailure = false;
        PlayerDataSnapshot = null;
        PricesDataSnapshot = null;
        HiScoreDataSnapshot = null;
        PlayersOnlineDataSnapshot = null;
        GlobalSettingsDataSnapshot = null;
        UserObj = null;
        Backend?.Auth.SignOut();
    }

    protected override void OnDestroy()
    {
        foreach (var (reference, listener) in _listening) reference.ValueChanged -= listener;
        _listening.Clear();
    }

    private void ValueChangedListener_PlayerData(object? sender, ValueChangedEventArgs args)
    {
        if (ListenerFailed(args)) return;
        // A missing record is how a new player is recognised: the account exists but has no data
        // yet, so the registration panel is opened and PlayerDataSnapshot keeps its previous
        // value.
        if (!args.Snapshot!.Exists)
        {
            App.Log.Info("ValueChangedListener_PlayerData. Snapshot NOT exist");
            App.Log.Info("Start register new PLayer");
            OnMainThread(() => SceneLinks.ShowRegistrationPanel(App));
            return;
        }
        PlayerDataSnapshot = args.Snapshot;
    }

    private void ValueChangedListener_GlobalSettings(object? sender, ValueChangedEventArgs args) =>
        Keep(args, "ValueChangedListener_GlobalSettings", s => GlobalSettingsDataSnapshot = s);

    private void ValueChangedListener_PricesData(object? sender, ValueChangedEventArgs args) =>
        Keep(args, "ValueChangedListener_PricesData", s => PricesDataSnapshot = s);

    private void ValueChangedListener_HiscoreData(object? sender, ValueChangedEventArgs args) =>
        Keep(args, "ValueChangedListener_HiscoreData", s => HiScoreDataSnapshot = s);

    /// <summary>
    /// Updates only the coins display and stores no snapshot. A missing node leaves the shown text
    /// as it is.
    /// </summary>
    private void ValueChangedListener_CoinsData(object? sender, ValueChangedEventArgs args)
    {
        if (ListenerFailed(args) || !args.Snapshot!.Exists) return;
        if (!int.TryParse(args.Snapshot.Value?.ToString(), out var coins))
        {
            App.Log.Error("ValueChangedListener_CoinsData. The coins value is not a number: " + args.Snapshot.GetRawJsonValue());
            return;
        }
        OnMainThread(() =>
        {
            // Stored amounts are units x 1000, and integer division drops the remainder: 12500
            // shows as "12", 999 as "0". Without the window in the scene nothing happens.
            if (Find("CoinsCountWindow") is { } window) SceneLinks.SetText(window, (coins / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    /// <summary>
    /// Stores only an existing snapshot; after an error or for a missing node the last good one
    /// stays in its field.
    /// </summary>
    private void Keep(ValueChangedEventArgs args, string listener, Action<DataSnapshot> store)
    {
        if (ListenerFailed(args)) return;
        if (!args.Snapshot!.Exists) App.Log.Info(listener + ". Snapshot NOT exist");
        else store(args.Snapshot);
    }

    private bool ListenerFailed(ValueChangedEventArgs args)
    {
        if (args.DatabaseError == null) return false;
        App.Log.Error(args.DatabaseError.Message);
        return true;
    }

    // ---- paths ----------------------------------------------------------------------------------

    private CloudDatabase? Database => Backend?.Database;

    /// <summary>"players_list/&lt;uid&gt;" and below; null (with an error line) before sign-in.</summary>
    private string? PlayerPath(string? child = null) => UserPath("players_list", child);

    private string? UserPath(string root, string? child)
    {
        // Copies UserObj into a local once, so the check and the use below see the same user even
        // if a sign-out clears the field meanwhile.
        if (UserObj is not { } user)
        {
            App.Log.Error($"Cloud profile used before sign-in ({root}{(child == null ? "" : "/" + child)}).");
            return null;
        }
        // With user id "u1", root "players_list" and child "coins" this gives
        // "players_list/u1/coins"; a null child gives "players_list/u1", the whole record.
        return root + "/" + user.UserId + (child == null ? "" : "/" + child);
    }
}
