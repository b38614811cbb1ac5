/*
 * Tests the sign-in sequence of the profile store: readiness check, account creation, sign-in,
 * fallback and timed retry. The rig's ScriptedAuth counts creations and sign-ins, so a pair such
 * as (1, 2) tells which route was taken. Most tests go through the phone's SignIn, which waits for
 * success. Those that expect a failure set loginFB and call StartFBConnect themselves, then wait
 * for a message or log line.
 */
using Cellblast.Cloud;

namespace Cellblast.Game.Tests.profile;

public sealed class CloudSignInTests
{
    public static TheoryData<string> Kinds => new() { "embedded", "http" };

    [Theory, MemberData(nameof(Kinds))]
    public async Task First_start_creates_the_account_then_signs_in_and_a_second_start_finds_it(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        var first = rig.NewPhone();
        first.SignIn("device-7f3a", needRegister: true);

        // The pair is (creations, sign-ins): registering makes the account and then signs in with
        // a separate call.
        Assert.Equal((1, 1), (first.Auth.Creates, first.Auth.SignIns));
        Assert.Equal("Connecting to the cloud", first.Shown.Single());
        Assert.True(first.Log.Contains($"User signed in successfully:  ({first.Uid})"));
        Assert.Equal(AccountScheme.Email("device-7f3a"), first.Profile.UserObj!.Email);
        Assert.Equal("device-7f3a@device-7f3a.cellblast", AccountScheme.Email("device-7f3a"));

        // A second phone has its own counters but uses the same store, so (0, 1) means the account
        // was found without another creation.
        var second = rig.NewPhone();
        second.SignIn("device-7f3a", needRegister: false);
        Assert.Equal((0, 1), (second.Auth.Creates, second.Auth.SignIns));
        Assert.Equal(first.Uid, second.Uid);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_stored_login_whose_account_vanished_is_created_again(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        var phone = rig.NewPhone();
        phone.SignIn("gone-login", needRegister: false);

        // The first sign-in finds no user, so the account is created and a second sign-in follows:
        // one creation, two sign-ins.
        Assert.Equal((1, 2), (phone.Auth.Creates, phone.Auth.SignIns));
        Assert.True(phone.Log.Contains("There is no such user in DB. Proceed to register."));
        Assert.False(phone.Profile.FBLogonOrCreateFailure);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_typed_login_that_has_an_account_signs_into_it(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        // The account is put into the store beforehand, so the phone's attempt to create it must
        // fail. The counters still show one creation because attempts are counted, and the owner's
        // id proves that the existing account was used.
        var owner = await rig.Store.CreateAccountAsync(AccountScheme.Email("typed-id-42"), AccountScheme.Password("typed-id-42"));
        var phone = rig.NewPhone();
        phone.SignIn("typed-id-42", needRegister: true);

        Assert.Equal((1, 1), (phone.Auth.Creates, phone.Auth.SignIns));
        Assert.Equal(owner.UserId, phone.Uid);
    }

    [Fact]
    public async Task Another_sign_in_error_is_announced_and_retried_after_ten_seconds()
    {
        await using var rig = await ProfileRig.Start("embedded");
        await rig.Store.CreateAccountAsync(AccountScheme.Email("retry-me"), AccountScheme.Password("retry-me"));
        var phone = rig.NewPhone();
        // Queued before connecting, so the first sign-in takes this error. The queue is empty
        // afterwards and the retry reaches the real account.
        phone.Auth.SignInFailures.Enqueue(new CloudException(CloudErrorCode.Network, "The cloud server cannot be reached."));
        phone.Profile.loginFB = "retry-me";
        phone.Profile.StartFBConnect(false);

        phone.RunUntil(() => phone.Log.Contains("Get failure FB"), "the failure notice");
        // Taken at the failure notice, this is the start of the retry delay measured below.
        var failedAt = phone.App.Time.UnscaledTime;
        Assert.True(phone.Log.Contains("SignInWithCredentialAsync encountered an error: The cloud server cannot be reached."));
        Assert.Equal(("Cloud sign-in failed", 10f), phone.Messages.Shown[^1]);
        Assert.Equal(1, phone.Auth.SignIns);

        // The third message is the second "Connecting to the cloud", shown as the retry begins:
        // connecting, failed, connecting.
        phone.RunUntil(() => phone.Shown.Count == 3, "the retry");
        // Never earlier than ten seconds; the extra tenth allows for the delay being noticed only
        // when a frame is stepped.
        Assert.InRange(phone.App.Time.UnscaledTime - failedAt, 10.0, 10.1);
        phone.RunUntil(() => phone.Profile.FBconnectionDone, "the second sign-in");
        Assert.Equal(["Connecting to the cloud", "Cloud sign-in failed", "Connecting to the cloud"], phone.Shown);
        Assert.Equal((0, 2), (phone.Auth.Creates, phone.Auth.SignIns));
        Assert.False(phone.Profile.FBLogonOrCreateFailure);
    }

    [Fact]
    public async Task An_unreachable_server_is_a_failure_that_is_retried()
    {
        await using var rig = await ProfileRig.Start("embedded");
        var phone = rig.NewPhone();
        using var unreachable = new Cloud.Http.HttpCloudBackend(new Uri("http://127.0.0.1:9/"));
        // Counted like the rig's own calls, so the frames wait for the refusal.
        phone.App.SetService(phone.Cloud!.Backend(unreachable));
        // The replacement service has to be registered before StartFBConnect, so that the
        // connection goes to the unreachable server from its first call.
        phone.Profile.loginFB = "offline-device";
        phone.Profile.StartFBConnect(true);
        // The default limit of 20 seconds has to cover the ten-second pause before the retry.
        phone.RunUntil(() => phone.Shown.Count == 3, "the failure and the retry");
        Assert.True(phone.Log.Contains("CreateUserWithEmailAndPasswordAsync encountered an error: The cloud server cannot be reached"));
        Assert.False(phone.Profile.FBconnectionDone);
    }

    [Fact]
    public async Task A_failed_readiness_check_names_the_status_and_calls_no_account()
    {
        await using var rig = await ProfileRig.Start("embedded");
        var phone = rig.NewPhone();
        // Wraps the phone's own backend, so account calls would still pass through the counting
        // ScriptedAuth and the zeros below mean something.
        phone.App.SetService<ICloudBackend>(new ScriptedBackendWithStatus(phone.Backend, DependencyStatus.UnavailableDisabled));
        phone.Profile.loginFB = "never";
        phone.Profile.StartFBConnect(true);
        phone.RunUntil(() => phone.Log.Contains("UnavailableDisabled"), "the status line");
        // Keeps the app running after the status line, so that a late account call would still be
        // counted.
        phone.App.Run(60);
        Assert.Equal((0, 0), (phone.Auth.Creates, phone.Auth.SignIns));
        Assert.False(phone.Profile.FBconnectionDone);
    }

    /// <summary>
    /// Replaces the readiness answer with a fixed status and passes everything else to the wrapped
    /// backend.
    /// </summary>
    private sealed class ScriptedBackendWithStatus(ICloudBackend inner, DependencyStatus status) : ICloudBackend
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(status);

        public ICloudAuth Auth => inner.Auth;

        public Cloud.Database.CloudDatabase Database => inner.Database;

        public ICloudAnalytics Analytics => inner.Analytics;

        /// <summary>
        /// Left empty because the wrapped backend belongs to the rig, which disposes it itself.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
