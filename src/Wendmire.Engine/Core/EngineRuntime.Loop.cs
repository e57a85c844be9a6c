namespace Wendmire.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Most physics steps one frame may run; a longer stall slows the game instead of freezing it.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new();
    private readonly List<EngineObject> destroyQueue = new();
    private double fixedAccumulator;
    private bool quitHandled;

    /// <summary>Raised after the GUI pass, before end-of-frame work (hosts draw here).</summary>
    public event Action? FrameRendered;

    /// <summary>
    /// Runs one frame: the network phase, starts, physics steps at the fixed rate, per-frame callbacks, timers, routines, clip
    /// sampling, late callbacks, the GUI pass, then end-of-frame destroys, scene loads and the stores' coalesced background flush.
    /// The host fills input before calling and rolls it over after.
    /// </summary>
    public void Step(double realDeltaSeconds)
    {
        MakeCurrent();
        var t = Time;
        realDeltaSeconds = Math.Max(0, realDeltaSeconds);
        t.realtime += realDeltaSeconds;
        float unscaled = (float)Math.Min(realDeltaSeconds, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = unscaled;
        t.DeltaTime = unscaled * t.TimeScale;
        t.unscaledTime += unscaled;
        t.FrameCount++;

        // The network first: objects its calls create are started with this frame's others.
        Lifecycle.NetworkList.Run("NetworkUpdate", static b => b.NetworkUpdate());
        Lifecycle.RunPendingStarts();

        fixedAccumulator += t.DeltaTime;
        int steps = 0;
        float fixedDt = Math.Max(1e-4f, t.FixedDeltaTime);
        while (fixedAccumulator >= fixedDt - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedDt;
            t.fixedTime += fixedDt;
            t.InFixedStep = true;
            try
            {
                Lifecycle.FixedUpdateList.Run("FixedUpdate", static b => b.FixedUpdate());
                Physics.Step(fixedDt);
            }
            finally
            {
                t.InFixedStep = false;
            }
            steps++;
            Lifecycle.RunPendingStarts();
        }
        if (steps == MaxFixedStepsPerFrame) fixedAccumulator = Math.Min(fixedAccumulator, fixedDt);

        t.time += t.DeltaTime;
        // Fingers reach the canvas controls first, so the updates see this frame's presses.
        Canvases.DispatchPointers();
        Lifecycle.UpdateList.Run("Update", static b => b.Update());
        Timers.Run();
        Routines.Run();
        RunDelayedDestroys();
        Animations.Sample(t.DeltaTime);
        Lifecycle.LateUpdateList.Run("LateUpdate", static b => b.LateUpdate());

        Gui.BeginFrame(Platform.ScreenWidth, Platform.ScreenHeight);
        // Each component starts its GUI pass from the default skin, colours and matrix, so none leaks into the next.
        var gui = Gui;
        Lifecycle.GuiList.Run("OnGUI", b =>
        {
            gui.ResetState();
            b.OnGUI();
        });
        Gui.EndFrame();
        Canvases.Draw();

        FrameRendered?.Invoke();
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        ProcessDestroyQueue();
        Scenes.EndOfFrame();
        ProcessDestroyQueue();
        if (Platform.QuitRequested && !quitHandled) Quit();
        else Storage.EndOfFrame(Time.realtime);
    }

    /// <summary>
    /// Builds a scene that set-up queued, now rather than at the end of the first frame, so that the first frame
    /// already shows it (a one-frame screenshot is of the scene, not of the empty frame before it).
    /// </summary>
    public void LoadQueuedScene()
    {
        MakeCurrent();
        if (Scenes.CurrentLoad is { IsAsync: false }) Scenes.EndOfFrame();
    }

    /// <summary>Runs the application-quit callbacks once and writes the preferences and saves before returning.</summary>
    public void Quit()
    {
        if (quitHandled) return;
        quitHandled = true;
        Platform.QuitRequested = true;
        Lifecycle.RunQuit();
        try
        {
            Storage.FlushNow();
        }
        catch (Exception e)
        {
            Log.Error("Engine", $"Saving preferences and saves failed: {e.Message}");
        }
    }

    internal void QueueDestroy(EngineObject target, float delay)
    {
        if (delay > 0)
        {
            delayedDestroys.Add((target, Time.TimeAsDouble + delay));
            return;
        }
        if (target is GameObject go) go.IsPendingDestroy = true;
        destroyQueue.Add(target);
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = Time.TimeAsDouble;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Due > now) continue;
            var target = delayedDestroys[i].Target;
            delayedDestroys.RemoveAt(i);
            QueueDestroy(target, 0);
        }
    }

    private void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var target in batch)
            {
                if (target.IsDestroyed) continue;
                if (target is GameObject go) DestroyNow(go);
                else if (target is Component c) DestroyComponentNow(c);
            }
        }
    }

    /// <summary>Destroys an object tree now: children first, then the object's components last to first.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsPendingDestroy = true;
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.OnDestroyedInternal();
            ComponentRemoved(c);
            c.IsDestroyed = true;
        }
        var parent = go.Transform.Parent;
        if (parent is not null) parent.RemoveChildForDestroy(go.Transform);
        else go.Scene.RemoveRoot(go);
        go.IsDestroyed = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform)
        {
            Log.Warn("Engine", "A transform cannot be destroyed on its own; destroy its object instead.");
            return;
        }
        c.OnDestroyedInternal();
        ComponentRemoved(c);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentForDestroy(c);
    }
}
