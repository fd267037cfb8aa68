using System.Collections;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The device's back key (Escape) undoes the most recent thing: it closes the pop-up opened
/// last, collects an open daily reward, or quits from the home screen. Entries name what to do;
/// every scene load clears them.
/// </summary>
public class EscapeButtonManager : Component
{
    public bool bDisableEsc;
    public static readonly Stack<string> EscapeButonFunctionStack = new();

    public static void AddEscapeButonFunction(string functionName, string functionParam)
    {
        EscapeButonFunctionStack.Push(functionParam == "" ? functionName : functionName + "*" + functionParam);
    }

    protected override void OnEnable() => Services.Engine.SceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => Services.Engine.SceneLoaded -= OnSceneLoaded;

    protected override void Start() => SceneObject.KeepAcrossLoads();

    protected override void Update()
    {
        if (bDisableEsc || !Services.Input.KeyDown(InputSystem.BackKey)) return;
        // The grown-ups' gate and a showing ad lie above everything and answer the back key themselves.
        if (Services.FindObjectOfType<GateScreen>() is not null || AdStage.IsShowing) return;
        if (EscapeButonFunctionStack.Count == 0) return;
        bDisableEsc = true;
        var entry = EscapeButonFunctionStack.Peek();
        int star = entry.IndexOf('*');
        if (star >= 0)
        {
            var function = entry[..star];
            var rest = entry[(star + 1)..];
            int second = rest.IndexOf('*');
            var parameter = second >= 0 ? rest[..second] : rest;
            if (function == "ClosePopUpMenuEsc")
            {
                Services.Find("Canvas")?.SendMessage("ClosePopUpMenuEsc", parameter);
            }
            else
            {
                Camera.Main?.SceneObject.SendMessage(function, parameter);
                EscapeButonFunctionStack.Pop();
            }
        }
        else if (entry == "CloseDailyReward")
        {
            Services.Find("PopUps/DailyReward")?.GetComponent<DailyRewards>()?.Collect();
        }
        else
        {
            EscapeButonFunctionStack.Pop();
            Camera.Main?.SceneObject.SendMessage(entry);
        }
        StartSequence("DisableEsc");
    }

    private void OnSceneLoaded(Scene scene)
    {
        EscapeButonFunctionStack.Clear();
        bDisableEsc = false;
        StopSequence("DisableEsc");
        if (scene.Name == "HomeScene") AddEscapeButonFunction("ExitGame", "");
    }

    public IEnumerator DisableEsc()
    {
        yield return new WaitSeconds(2f);
        bDisableEsc = false;
    }
}
