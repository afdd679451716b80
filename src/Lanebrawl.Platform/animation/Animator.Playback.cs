/*
 * Plays the animator's layers each frame and writes the blended result to the bones' transforms.
 * LateUpdate hands the scaled frame time to Advance, which moves each layer's clock, sends clip
 * events, tests transitions and only then poses the bones, so a state entered this frame is
 * already shown in it. The per-layer runtime objects carry time, fade and state from frame to
 * frame, while the pose buffers are refilled on each pass. Event receivers and stateEntered
 * handlers run in the middle of this work and may switch states or rebind the animator, so the
 * plan reference and a layer's Version are compared again after such calls.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Animation;

public sealed partial class Animator
{
    protected internal override void LateUpdate()
    {
        EnsureBound();
        if (_plan is null) return;
        float dt = gameObject.world.Clock.deltaTime * _speed;
        // A zero or negative step still runs the whole frame with time standing still: transitions
        // are tested and the pose is written.
        Advance(dt > 0 ? dt : 0f);
    }

    /// <summary>One frame: announce, advance each layer and send its events, take transitions, then pose the bones.</summary>
    private void Advance(float dt)
    {
        var plan = _plan!;
        for (int l = 0; l < _layers.Length; l++)
        {
            if (!_layers[l].EnterPending) continue;
            // Cleared before the handlers run, so a flag set again during the call survives to the
            // next frame.
            _layers[l].EnterPending = false;
            RaiseEntered(l);
        }
        // A handler or receiver may rebind the animator; the loop then stops, because the
        // remaining indices were meant for the old plan.
        for (int l = 0; l < _layers.Length && ReferenceEquals(plan, _plan); l++)
        {
            AdvanceLayer(l, dt);
            if (ReferenceEquals(plan, _plan)) TryTransitions(l);
        }
        // Every layer sees a trigger in the frame it is set; the transitions that used it then clear it.
        for (int i = 0; i < _used.Length; i++)
        {
            if (!_used[i]) continue;
            _used[i] = false;
            _values[i] = 0f;
        }
        ApplyPose();
    }

    /// <summary>
    /// A layer of zero weight still moves its time and fade here, but sends no events.
    /// </summary>
    private void AdvanceLayer(int l, float dt)
    {
        var rt = _layers[l];
        var states = _plan!.Layers[l].States;
        var s = states[rt.State];
        float step = dt * s.Speed;
        if (step > 0)
        {
            float t0 = rt.Time, t1 = t0 + step;
            bool fromStart = rt.FromStart;
            rt.FromStart = false;
            if (s.Loop)
            {
                // With Length 2, Time 1.5 and a step of 3, t1 is 4.5: two wraps are added to Loops
                // and Time becomes 0.5. The Max catches a remainder that rounding pushes just
                // below zero.
                int wraps = (int)(t1 / s.Length);
                rt.Loops += wraps;
                rt.Time = MathF.Max(0f, t1 - wraps * s.Length);
            }
            else
            {
                // Runs on past Length, so an exit time above 1 can be reached; Sample holds the
                // last pose.
                rt.Time = t1;
            }
            if (rt.Weight > 0 && s.Clip is { events.Length: > 0 }) SendEvents(l, rt, s, t0, t1, fromStart);
        }
        if (!rt.Fading) return;
        if (!rt.FromFrozen)
        {
            var from = states[rt.From];
            float ft = rt.FromTime + dt * from.Speed;
            // The outgoing state keeps moving while it fades, but sends no events and counts no
            // loops.
            rt.FromTime = from.Loop ? ft % from.Length : ft;
        }
        rt.Fade += dt;
        if (rt.Fade >= rt.FadeLength) rt.From = -1;
    }

    /// <summary>Sends the events in (t0, t1] of the state's time, [t0, t1] just after it was entered, each loop's in turn.</summary>
    private void SendEvents(int l, LayerRuntime rt, StatePlan s, float t0, float t1, bool fromStart)
    {
        var events = s.Clip!.events;
        int version = rt.Version;
        var plan = _plan;
        // t0 and t1 are not wrapped, and start steps through the loops they span. With Length 2,
        // an event at 0.5 and a step from 1.5 to 4.5, the call at 0.5 is skipped and those at 2.5
        // and 4.5 are sent.
        for (float start = 0f; start <= t1; start += s.Length)
        {
            foreach (var ev in events)
            {
                float at = start + ev.time;
                // Stopping here relies on events being in time order, which AnimationClip.Validate
                // checks.
                if (at > t1) break;
                // An event exactly at t0 went out with the previous step, unless the state was
                // only just entered.
                if (at < t0 || (at == t0 && !(fromStart && start == 0f))) continue;
                AnimationEventDispatch.Send(gameObject, ev.method);
                // A receiver that switched the state, or rebound the animator, ends this frame's events.
                if (rt.Version != version || !ReferenceEquals(plan, _plan) || l >= _layers.Length || _layers[l] != rt) return;
            }
            if (!s.Loop) return;
        }
    }

    /// <summary>
    /// The first transition that holds wins, those from any state before the state's own, so a
    /// layer takes at most one per call.
    /// </summary>
    private void TryTransitions(int l)
    {
        var rt = _layers[l];
        var layer = _plan!.Layers[l];
        foreach (var tr in layer.AnyState)
        {
            // Without this, a condition that stays true would restart the state every frame.
            if (tr.To == rt.State && !tr.ToSelf) continue;
            if (!Holds(tr)) continue;
            Take(l, tr);
            return;
        }
        var s = layer.States[rt.State];
        // Counted in lengths of the state: two loops and 0.5 of a length of 2 give 2.25. Loops add
        // up, so an exit time once passed stays passed until the state is entered again.
        float played = s.Loop ? rt.Loops + rt.Time / s.Length : rt.Time / s.Length;
        foreach (var tr in layer.FromState[rt.State])
        {
            if (tr.ExitTime > 0 && played < tr.ExitTime) continue;
            if (!Holds(tr)) continue;
            Take(l, tr);
            return;
        }
    }

    /// <summary>
    /// All conditions must match; a transition without parameters always holds.
    /// </summary>
    private bool Holds(TransitionPlan tr)
    {
        var p = tr.Parameters;
        for (int i = 0; i < p.Length; i++)
            if ((_values[p[i]] != 0f) != tr.Wanted[i]) return false;
        return true;
    }

    private void Take(int l, TransitionPlan tr)
    {
        foreach (int p in tr.Parameters)
            if (_plan!.ParameterTypes[p] == AnimatorParameterType.trigger) _used[p] = true;
        var rt = _layers[l];
        if (tr.Duration > 0)
        {
            if (rt.Fading)
            {
                // Cut short: fade on from what the layer shows now.
                rt.Output.CopyTo(rt.Frozen);
                rt.FromFrozen = true;
            }
            else
            {
                rt.FromTime = rt.Time;
                rt.FromFrozen = false;
            }
            // The outgoing state and its time are recorded before Enter overwrites them.
            rt.From = rt.State;
            rt.Fade = 0f;
            rt.FadeLength = tr.Duration;
        }
        else
        {
            rt.From = -1;
        }
        Enter(l, tr.To);
        RaiseEntered(l);
    }

    /// <summary>
    /// The new Version tells a running SendEvents to stop, and FromStart lets an event at time 0 go
    /// out on the next step.
    /// </summary>
    private void Enter(int l, int state)
    {
        var rt = _layers[l];
        rt.State = state;
        rt.Time = 0f;
        rt.Loops = 0;
        rt.FromStart = true;
        rt.EnterPending = false;
        rt.Version++;
    }

    private void RaiseEntered(int l)
    {
        if (stateEntered is { } handlers) handlers(l, GetCurrentAnimatorStateInfo(l));
    }

    // ---- Posing ----

    private void ApplyPose()
    {
        var plan = _plan;
        if (plan is null) return;
        var pose = _pose;
        // Starting from rest each frame keeps offsets from piling up.
        _rest.CopyTo(pose);
        for (int l = 0; l < _layers.Length; l++)
        {
            var rt = _layers[l];
            if (rt.Weight <= 0) continue;
            var states = plan.Layers[l].States;
            var s = states[rt.State];
            Sample(s, rt.Time, _to);
            PoseBuffer? from = null;
            float f = 1f;
            if (rt.Fading)
            {
                f = Math.Clamp(rt.Fade / rt.FadeLength, 0f, 1f);
                if (rt.FromFrozen)
                {
                    from = rt.Frozen;
                }
                else
                {
                    Sample(states[rt.From], rt.FromTime, _from);
                    from = _from;
                }
            }
            Blend(pose, _to, from, f, rt.Weight, rt.Output);
        }
        var parts = plan.BoneProperties;
        for (int b = 0; b < _bones.Length; b++)
        {
            var t = _bones[b];
            if (t is null || t.gameObject.IsDestroyed) continue;
            var p = parts[b];
            if ((p & PoseParts.Rotation) != 0) t.localRotation = pose.Rotation[b];
            if ((p & PoseParts.Position) != 0) t.localPosition = pose.Position[b];
            if ((p & PoseParts.Scale) != 0) t.localScale = pose.Scale[b];
        }
    }

    private void Sample(StatePlan s, float time, PoseBuffer into)
    {
        // Only the mask is cleared; values from earlier samples remain, so readers must check the
        // mask first. A state without a clip thus shows the pose below.
        Array.Clear(into.Mask);
        var clip = s.Clip;
        if (clip is null) return;
        float t = s.Loop ? time : MathF.Min(time, s.Length);
        var channels = clip.channels;
        var bones = s.ChannelBones;
        for (int i = 0; i < channels.Length; i++)
        {
            int b = bones[i];
            if (_bones[b] is null) continue;
            var ch = channels[i];
            var v = ch.Sample(t);
            switch (ch.property)
            {
                case AnimatedProperty.rotation:
                    into.Rotation[b] = _rest.Rotation[b] * Rotations.Euler(v);
                    into.Mask[b] |= PoseParts.Rotation;
                    break;
                case AnimatedProperty.position:
                    into.Position[b] = _rest.Position[b] + v;
                    into.Mask[b] |= PoseParts.Position;
                    break;
                default:
                    into.Scale[b] = _rest.Scale[b] * v;
                    into.Mask[b] |= PoseParts.Scale;
                    break;
            }
        }
    }

    /// <summary>
    /// Lays one layer over the pose below. Within the layer, a bone that only one side of a fade moves
    /// takes the pose below for the other side; the layer then overrides the bones it moves, by its weight.
    /// </summary>
    private static void Blend(PoseBuffer pose, PoseBuffer to, PoseBuffer? from, float f, float weight, PoseBuffer output)
    {
        int n = pose.Mask.Length;
        for (int b = 0; b < n; b++)
        {
            var mt = to.Mask[b];
            var mf = from is null ? PoseParts.None : from.Mask[b];
            var m = mt | mf;
            output.Mask[b] = m;
            if (m == PoseParts.None) continue;
            if ((m & PoseParts.Rotation) != 0)
            {
                var below = pose.Rotation[b];
                var v = (mt & PoseParts.Rotation) != 0 ? to.Rotation[b] : below;
                if (from is not null) v = Quaternion.Lerp((mf & PoseParts.Rotation) != 0 ? from.Rotation[b] : below, v, f);
                // Output keeps the layer's result before weighting, so a fade frozen from it is
                // not weighted twice.
                output.Rotation[b] = v;
                pose.Rotation[b] = weight >= 1f ? v : Quaternion.Lerp(below, v, weight);
            }
            if ((m & PoseParts.Position) != 0)
                BlendVector(pose.Position, to.Position, from?.Position, output.Position, b, (mt & PoseParts.Position) != 0, (mf & PoseParts.Position) != 0, f, weight);
            if ((m & PoseParts.Scale) != 0)
                BlendVector(pose.Scale, to.Scale, from?.Scale, output.Scale, b, (mt & PoseParts.Scale) != 0, (mf & PoseParts.Scale) != 0, f, weight);
        }
    }

    /// <summary>
    /// With 0 below, 4 in from, nothing in to, f 0.25 and weight 0.5, output gets 3 and pose 1.5.
    /// </summary>
    private static void BlendVector(Vector3[] pose, Vector3[] to, Vector3[]? from, Vector3[] output, int b, bool inTo, bool inFrom, float f, float weight)
    {
        var below = pose[b];
        var v = inTo ? to[b] : below;
        if (from is not null) v = Vector3.Lerp(inFrom ? from[b] : below, v, f);
        output[b] = v;
        pose[b] = Vector3.Lerp(below, v, weight);
    }
}
