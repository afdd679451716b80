namespace Lanebrawl.Platform.Scene;

public sealed partial class World
{
    /// <summary>
    /// One frame: input, first-frame calls, UI events, the physics steps that are due, updates,
    /// sequences, delayed calls, work posted to the main loop, tweens, after-updates, the GUI pass, UI layout, drawing,
    /// end-of-frame waits, then destruction and a pending scene load.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var previous = _current;
        _current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop.Context);
        try
        {
            Clock.BeginFrame(unscaledDelta);
            Input.BeginFrame();
            CommitLists();
            RunStarts();
            UI.ProcessFrame();
            RunPhysics();
            RunPhase(_updaters, ComponentPhases.Update);
            Coroutines.ResumeFrame();
            Invokes.Run();
            MainLoop.Run();
            Tweens.Step(Clock.deltaTime, Clock.unscaledDeltaTime);
            RunPhase(_lateUpdaters, ComponentPhases.LateUpdate);
            RunPhase(_guiUsers, ComponentPhases.Gui);
            UI.RebuildLayouts();
            Draw?.Invoke(this);
            Coroutines.ResumeEndOfFrame();
            ApplyDestroys();
            // A frame that did a load's work has had its share of building.
            if (!Scenes.ApplyPendingLoad()) Ahead.Step(frameStart);
            Input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _current = previous ?? this;
        }
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        CommitLists();
        foreach (var c in _pauseListeners.ToArray())
            if (!c.IsDestroyed && c.Awoken) Guard(c, paused ? static x => x.OnApplicationPause(true) : static x => x.OnApplicationPause(false));
    }

    /// <summary>Raises quit, then destroys everything (the host is closing).</summary>
    public void Shutdown()
    {
        CommitLists();
        foreach (var c in _pauseListeners.ToArray())
            if (!c.IsDestroyed && c.Awoken) Guard(c, static x => x.OnApplicationQuit());
        foreach (var r in _roots.ToArray()) DestroyObject(r.gameObject);
        DropDestroyedObjects();
        Coroutines.StopEverything();
        Invokes.CancelAll();
        Tweens.KillAll();
        CommitLists();
    }

    private void RunStarts()
    {
        int n = _startQueue.Count;
        if (n == 0) return;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c.InStartQueue = false;
            // Switched off before its first frame: it queues again when it is switched on.
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, static x => x.Start());
        }
        // Components woken during the pass wait for the next frame.
        for (int i = n; i < _startQueue.Count; i++) _startQueue[w++] = _startQueue[i];
        _startQueue.RemoveRange(w, _startQueue.Count - w);
    }

    private void RunPhysics()
    {
        float step = Clock.fixedDeltaTime;
        if (step <= 0) return;
        _fixedAccumulator += Clock.deltaTime;
        if (_fixedAccumulator < step - 1e-7) return;
        Clock.inFixedTimeStep = true;
        try
        {
            int guard = 0;
            while (_fixedAccumulator >= step - 1e-7 && guard++ < 64)
            {
                _fixedAccumulator -= step;
                Clock.AdvanceFixed(step);
                RunPhase(_fixedUpdaters, ComponentPhases.FixedUpdate);
                Physics?.Step(this, step);
                Coroutines.ResumeFixed();
                step = Clock.fixedDeltaTime;
                if (step <= 0) break;
            }
            if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        }
        finally
        {
            Clock.inFixedTimeStep = false;
        }
    }

    private void RunPhase(List<Component> list, ComponentPhases phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Started || !c.EnabledCalled) continue;
            try
            {
                switch (phase)
                {
                    case ComponentPhases.Update: c.Update(); break;
                    case ComponentPhases.LateUpdate: c.LateUpdate(); break;
                    case ComponentPhases.FixedUpdate: c.FixedUpdate(); break;
                    case ComponentPhases.Gui: c.OnGUI(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Applies components added and removed since the last safe point.</summary>
    private void CommitLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        foreach (var c in _pendingLive)
        {
            if (c.IsDestroyed || c.Registered) continue;
            c.Registered = true;
            _live.Add(c);
            if ((c.Phases & ComponentPhases.Update) != 0) _updaters.Add(c);
            if ((c.Phases & ComponentPhases.LateUpdate) != 0) _lateUpdaters.Add(c);
            if ((c.Phases & ComponentPhases.FixedUpdate) != 0) _fixedUpdaters.Add(c);
            if ((c.Phases & ComponentPhases.Gui) != 0) _guiUsers.Add(c);
            if ((c.Phases & ComponentPhases.Pause) != 0) _pauseListeners.Add(c);
        }
        _pendingLive.Clear();
        RemoveDestroyed(_live);
        RemoveDestroyed(_updaters);
        RemoveDestroyed(_lateUpdaters);
        RemoveDestroyed(_fixedUpdaters);
        RemoveDestroyed(_guiUsers);
        RemoveDestroyed(_pauseListeners);
    }

    private static void RemoveDestroyed(List<Component> list) => list.RemoveAll(static c => c.IsDestroyed);

    /// <summary>Live components with trigger callbacks, for the physics layer.</summary>
    internal IReadOnlyList<Component> LiveComponents => _live;
}
