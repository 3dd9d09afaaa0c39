namespace Skyslope.Game;

/// <summary>
/// The game's frame order: in each of the engine's hooks (the physics step, the frame, the late hook), the game's
/// behaviours run stage by stage, first to last. The engine calls hooks in creation order, so the order of
/// <see cref="GameScene.Steps"/> makes it; this list says what it is and why, and a test checks the built scene
/// against it, so a reordered or added step cannot change it unnoticed.
/// </summary>
public static class GameFrameOrder
{
    public static readonly IReadOnlyList<FrameStage> Stages =
    [
        // The player's finger is read before anything acts on it.
        new("input", typeof(MouseInputController), typeof(RandomInputController), typeof(SwipeDetector)),
        // The start check sees this frame's touch and starts the race before the riders move.
        new("start check", typeof(GameManager)),
        // Each rider whole, the player first and the bots in grid order; within a rider, its drive, springs and
        // gravity before the air rules that read them, its hull's layer after this step's ground contact, and its
        // driver (the autopilot or a bot) last.
        new("riders", typeof(Movement), typeof(Suspension), typeof(GravityController), typeof(OnAirController),
            typeof(BodyStabilizer), typeof(ModeChanger), typeof(Glider), typeof(GliderParticleController),
            typeof(FinishLineSensorController), typeof(RobController), typeof(AirborneContacts), typeof(RiderLean),
            typeof(Autopilot), typeof(BotController)),
        // Rubber banding and progress read where the riders went this frame.
        new("rubber banding", typeof(RubberBandingManager)),
        new("progress", typeof(PlayerProgressionController)),
        // The camera follows the player once the player has moved.
        new("camera", typeof(CameraFollower)),
        // Once the camera has moved: who stands between it and the player, and where each rider's shadow falls.
        new("clear view and shadows", typeof(CameraClearView), typeof(RiderShadow)),
        // The race's sparks and words follow the riders where they were drawn this frame.
        new("feedback", typeof(RaceFeedback)),
        new("interface", typeof(ShakeableTransform), typeof(UIController), typeof(LevelProgressController), typeof(ScoreManager)),
        new("services", typeof(VibrationManager), typeof(ScreenCapturer), typeof(ScreenshotKey)),
        new("swipe tutorial", typeof(SwipeTutorialManager)),
        // The unscaled tweens advance after everything that may have started one this frame.
        new("tween clock", typeof(TweenManualUpdater)),
        // The race clock before the results boards that read it.
        new("results", typeof(RaceClock), typeof(RaceRecordKeeper), typeof(LevelSelect), typeof(ResultsBoard)),
        // The heads-up figures, from this frame's clock, places and progress.
        new("heads-up display", typeof(HudRaceInfo), typeof(HudRiderDots), typeof(HudLandingHint), typeof(HudCargoHints)),
        // The pause after the race's own input and everything it drives, so a pause begins between two whole frames;
        // the settings screen's key capture before it, so a key taken for a binding does not also step back. The menus'
        // keys and pad are the interface's, right after input, before any of these.
        new("shell", typeof(SettingsScreen), typeof(PauseController), typeof(SettingsFrameRateLabel), typeof(SettingsApplier), typeof(InputDeviceHint)),
        // Sound last among the scene's parts: it plays what this frame's events asked for.
        new("sound", typeof(MuteKey), typeof(GameSounds)),
        // The ghost only reads the race: the player's poses in the physics step, this frame's race time after the
        // clock, and its line on the results card after the board has drawn it.
        new("ghost", typeof(GhostRecorder), typeof(GhostRider), typeof(GhostSplits), typeof(GhostBoardLine)),
        // What a host adds to the built scene: the simulator's race tracer, the level-file watcher's view.
        new("tools", typeof(RaceTracer), typeof(LevelWatchView)),
        // The level's own objects, built when a level loads, in the order the level builder makes them.
        new("level", typeof(LevelWater)),
    ];
}
