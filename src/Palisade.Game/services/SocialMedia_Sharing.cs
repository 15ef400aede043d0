namespace Palisade.Game;

/// <summary>
/// The share control's behaviour: hands the game's subject line and store link to the operating
/// system as a plain-text send request, so that the system offers whatever can send text. It goes
/// only through the platform's Android bridge and keeps nothing between presses.
/// </summary>
public class SocialMedia_Sharing : GameBehaviour
{
    /// <summary>The shared text: the game's store page.</summary>
    public string AppstoreLink = StorePages.Default.ApplicationPage;

    /// <summary>The subject line.</summary>
    public string name = "Palisade";

    private const string IntentClass = "android.content.Intent";

    /// <summary>
    /// Builds a new send request and asks the current activity to start it. Nothing is caught: an
    /// error from the Android side ends the control's callback, and the engine logs it.
    /// </summary>
    public void ShareOnAllAppsInstalled()
    {
        var android = World.Platform.Android;
        var intentClass = android.GetClass(IntentClass);
        var intentObject = android.NewObject(IntentClass);

        // The action and the extras' names are the runtime's own constants, read at the call.
        android.Call(intentObject, "setAction", android.GetStaticString(intentClass, "ACTION_SEND"));
        android.Call(intentObject, "setType", "text/plain");
        android.Call(intentObject, "putExtra", android.GetStaticString(intentClass, "EXTRA_SUBJECT"), name);
        android.Call(intentObject, "putExtra", android.GetStaticString(intentClass, "EXTRA_TEXT"), AppstoreLink);

        // Started directly, not through a chooser: the system's own handling of a text send
        // decides between its picker and the player's default application.
        var currentActivity = android.GetCurrentActivity();
        android.Call(currentActivity, "startActivity", intentObject);
    }
}
