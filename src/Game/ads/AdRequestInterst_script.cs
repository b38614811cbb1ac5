using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The offer to continue an offline arena after the local character died: game time stops while it is shown;
/// "yes" plays an interstitial after which the player taps for a new character (whether it was shown or failed),
/// "no" ends the round with the round results and lets time run again.
/// </summary>
public sealed class AdRequestInterst_script : Component
{
    public const string ObjectName = "AdRequestInterstPanel";
    public const float AnswerDelay = 0.5f;

    public SceneObject? GameManagerObj;

    private bool _answered;

    private GameManager_script? Match => GameManagerObj?.GetComponent<GameManager_script>();

    protected override void OnEnable()
    {
        _answered = false;
        GameManagerObj = Find(GameManager_script.ObjectName);
        Analytics.LogEvent(App, "AdInterstOfferRequest");
        if (Match is not { offline: true }) return;
        var room = RoomConnection.Of(App);
        if (room?.Client.IsConnected != true)
        {
            App.Time.TimeScale = 0;
            return;
        }
        if (Find(PlayerDataManager_script.ObjectName)?.GetComponent<PhotonConnect_script>() is { } connect)
        {
            connect.DisconectRequested_noError = true;
            connect.DisConnect();
        }
        StartTask(StopTimeWhenDisconnected(room));
    }

    private IEnumerator StopTimeWhenDisconnected(RoomConnection room)
    {
        while (room.Client.IsConnected) yield return Wait.UnscaledSeconds(0.1f);
        if (Match is { } match && match.LocalPlayerObject == null) App.Time.TimeScale = 0;
    }

    public void YesButtonClick()
    {
        if (_answered) return;
        _answered = true;
        Analytics.LogEvent(App, "AdInterstOfferResult_Yes");
        StartTask(Answer(() =>
        {
            AdPlayback.WaitingOverlay(App)?.SetActive(true);
            AdmobMainScript.Of(App)?.GetComponent<AdmobInterstitialScript>()?.PrepareInterstitialAd();
        }));
    }

    public void NoButtonClick()
    {
        if (_answered) return;
        _answered = true;
        Analytics.LogEvent(App, "AdInterstOfferResult_No");
        StartTask(Answer(() =>
        {
            Match?.FinalScoreObj?.SetActive(true);
            App.Time.TimeScale = 1;
        }));
    }

    private IEnumerator Answer(Action then)
    {
        yield return Wait.UnscaledSeconds(AnswerDelay);
        then();
        SceneObject.SetActive(false);
    }
}
