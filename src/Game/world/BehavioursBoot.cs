namespace Game;

/// <summary>Plugs the world behaviours (proximity models, dialogs, jobs, the lift, the car, the phone box) into the game.</summary>
public static class BehavioursBoot
{
    public static void Register()
    {
        BehaviourTemplates.Register();
        DriveScene.Register();
    }

    /// <summary>The statics of the world behaviours back to their start values (tests).</summary>
    internal static void _ResetStatics()
    {
        DetectModelsSteps.instance = null;
        StaticModelsAnim.instance = null;
        OptimizationObjectsManager.instance = null;
        Dialogs.instance = null;
        Dialogs._isShowDialog = false;
        DialogAnswerNpc.instance = null;
        BaseJob.Instance = null;
        BaseJob.IsJobActive = false;
        BaseJob.IcoJob = null;
        IcoJob.instance = null;
        CanvasJobExit.instance = null;
        CanvasLiftMain.instance = null;
        CarController.instance = null;
        CanvasCarDisplay.instance = null;
        CanvasPhoneBox.instance = null;
        PlayerCars._ResetStatics();
    }
}
