/*
 * Drives a soldier through routines that hand over to one another. StartStates does the one-time
 * set-up and starts SpawnNPC, which goes on to the hunt, the patrol or the watch. Watch and patrol
 * look around on each pass and suspend themselves while an attack runs, so one routine at a time
 * decides where to go. Movement goes through TravelToPoint, which reads speedAmt, so callers set
 * that first, and which refuses to move while attackFinished is false. SetSpeed then sets the pose
 * and stepInterval, which the footstep and model yaw routines read.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Navigation;

namespace Ridgeline.Game.Characters;

// How a soldier lives: start-up, watch, patrol and attack with its shots, its movement on the walkable area,
// its turning, footsteps and model yaw, the sniper mission's freeze and the squad orders.
public partial class AI
{
    /// <summary>The pause between two decisions of the watch, patrol and attack routines.</summary>
    public const float TickTime = 0.3f;

    /// <summary>
    /// Keeps the spawn roll and the registration to the first StartStates call; later calls only
    /// reset state and restart the routines.
    /// </summary>
    bool _created;
    /// <summary>
    /// The point a turn falls back to when it has neither a lean point nor a usable target.
    /// </summary>
    Vector3 _rotatePoint;

    /// <summary>The navigation agent, or null when the soldier has none.</summary>
    NavAgent? Nav => agent.IsPresent() && agent.Enabled ? agent : null;

    /// <summary>True while no shot is under way.</summary>
    bool NoShotPending => attackFinished;

    static readonly WaitSeconds Tick = new(TickTime);
    static readonly WaitSeconds SpawnPause = new(0.1f), LoadPause = new(1f);
    /// <summary>
    /// One cache per soldier, since the times they are built from are the soldier's own and can
    /// change.
    /// </summary>
    WaitSeconds? _aimWait, _stepWait;

    /// <summary>The cached wait when it is still for <paramref name="seconds"/>; a new one when the time changed.</summary>
    static WaitSeconds Wait(ref WaitSeconds? cached, float seconds) =>
        cached != null && cached.Seconds == seconds ? cached : cached = new WaitSeconds(seconds);

    /// <summary>
    /// While animInit is set, the watch and attack loops run each frame instead of every 0.3 s.
    /// Patrol waits on Tick directly and is not affected.
    /// </summary>
    object TickWait => animInit ? WaitFrame.Instance : Tick;

    void StartStates()
    {
        if (!_created)
        {
            _created = true;
            // Only a soldier that stays joins the registry: a destroyed one would linger there as a target.
            if (World.Random.Value > randomSpawnChance)
            {
                // A roll above the chance removes the soldier: with a chance of 0.25, a roll of
                // 0.6 destroys it and 0.2 keeps it.
                World.Destroy(Object);
                return;
            }
            if (NPCRegistryComponent.IsPresent()) NPCRegistryComponent.Register(this);
            if (!agent.IsPresent()) agent = Object.Get<NavAgent>();
        }

        // This is the post the watch returns to; a target assigned beforehand serves as the post
        // instead of the soldier's own place.
        startPosition = target.IsPresent() ? target.Position : Transform.Position;
        timeout = 0f;
        // LookAround widens the range until attackedTime + 6, here -10, so a fresh soldier does
        // not start out alerted.
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        // Makes LookAround set up the ignored contacts with the player's capsule again.
        collisionState = false;
        if (!footstepsFx.IsPresent()) footstepsFx = AddVoice(footStepVol, 10f);
        if (!vocalFx.IsPresent()) vocalFx = AddVoice(vocalVol, 30f);
        attackRangeAmt = attackRange;
        Anims?.SetInt("AnimState", 0);
        // With spawned set, the reset above still happens, but no routine is stopped or started
        // here.
        if (spawned) return;
        // A turn cut short by the stop must not leave the soldier thinking it is still turning.
        StopAllRoutines();
        turning = cancelRotate = false;
        StartRoutine(SpawnNPC());
    }

    SoundSource AddVoice(float volume, float maxDistance)
    {
        var source = Object.Add<SoundSource>();
        source.PositionalBlend = 1f;
        source.Volume = volume;
        source.Pitch = 1f;
        source.MaxDistance = maxDistance;
        source.PlayOnEnable = false;
        return source;
    }

    float Now => (float)Time.Now;

    /// <summary>
    /// A quarter of the capsule height, so 2 gives 0.5; zero when the player or its capsule is
    /// missing.
    /// </summary>
    float PlayerEyeHeight => FPSWalker.IsPresent() && FPSWalker.capsule.IsPresent() ? FPSWalker.capsule.Height * 0.25f : 0f;

    /// <summary>
    /// Readies the agent, then picks one behaviour: hunting comes first, then a patrol if a valid
    /// first waypoint exists, and otherwise the watch.
    /// </summary>
    IEnumerator SpawnNPC()
    {
        yield return SpawnPause;
        if (agent.IsPresent())
        {
            agent.Enabled = false;
            // Ending on enabled matters: Nav yields null for a disabled agent, and every move made
            // through it would be skipped.
            agent.Enabled = true;
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
            // Waits a single frame at most, then goes on whether or not the agent is on the area.
            if (!agent.IsOnArea) yield return WaitFrame.Instance;
        }
        spawnTime = Now;
        // A watch that turns into a hunt starts up again: the footsteps and the yaw keep their one routine each.
        if (RunningRoutines("PlayFootSteps") == 0) StartRoutine(PlayFootSteps());
        if (objectWithAnims.IsPresent() && objectWithAnims != Transform && RunningRoutines("UpdateModelYaw") == 0)
            StartRoutine(UpdateModelYaw());

        if (huntPlayer)
        {
            if (!playerTransform.IsPresent()) FindPlayer();
            factionNum = 2;
            target = playerTransform;
            targetEyeHeight = PlayerEyeHeight;
            attackRange = 2048f;
            if (playerTransform.IsPresent())
                lastVisibleTargetPosition = playerTransform.Position + playerTransform.Up * targetEyeHeight;
            // Nothing waits for this attack, unlike those started by LookAround, so no watch or
            // patrol resumes when it ends.
            StartRoutine(AttackTarget());
            speedAmt = runSpeed;
            if (playerTransform.IsPresent()) TravelToPoint(playerTransform.Position);
        }
        else if (!standWatch && waypointGroup.IsPresent() && firstWaypoint >= 1 && firstWaypoint - 1 < waypointGroup.wayPoints.Count)
        {
            // firstWaypoint counts from one: on a route of four points, 1 to 4 select indexes 0 to
            // 3, while 0 or 5 leads to the watch.
            curWayPoint = waypointGroup.wayPoints[firstWaypoint - 1];
            speedAmt = runSpeed;
            startPosition = curWayPoint.Position;
            TravelToPoint(startPosition);
            StartRoutine(Patrol());
        }
        else
        {
            TravelToPoint(startPosition);
            StartRoutine(StandWatch());
        }
    }

    /// <summary>The look-around of the watch and the patrol; returns the attack to wait for, if one started.</summary>
    Routine? LookAround()
    {
        // For 6 s after being attacked the soldier notices at six times the range: 20 becomes 120,
        // then drops back.
        attackRangeAmt = Now < attackedTime + 6f ? attackRange * 6f : attackRange;
        if (!collisionState && playerObj.IsPresent() && playerObj.ActiveInScene && FPSWalker.IsPresent() && FPSWalker.capsule.IsPresent())
        {
            foreach (var c in colliders)
                if (c.IsPresent()) World.Physics.IgnoreContacts(c, FPSWalker.capsule);
            // Set once the pairs are ignored, so the loop over the colliders is not repeated on
            // every tick.
            collisionState = true;
        }
        // Must come before the test below, which reads targetVisible.
        CanSeeTarget();
        // The && binds first, so a heard sound starts an attack even with nothing in sight. If
        // there is no target either, AttackTarget clears the heard flags and ends.
        if (target.IsPresent() && targetVisible || heardPlayer || heardTarget)
            return StartRoutine(AttackTarget());
        // Reached only when no attack began, so whatever the search changes is judged on the next
        // pass.
        if (NPCRegistryComponent.IsPresent())
            NPCRegistryComponent.FindClosestTarget(Object, this, Transform.Position, attackRangeAmt, factionNum);
        return null;
    }

    /// <summary>Walks or runs after the player when following; false when close enough to stand.</summary>
    bool FollowPlayer()
    {
        if (!playerTransform.IsPresent()) return false;
        float d = Vector3.Distance(Transform.Position, playerTransform.Position);
        if (d <= pickNextDestDist) return false;
        // With pickNextDestDist at 3, the soldier stands up to 3, runs beyond 6, and in between
        // slows to a walk once 2 s have passed since it last ran. That delay stops it flickering
        // between run and walk at the border.
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = Now;
        }
        else if (lastRunTime + 2f < Now) speedAmt = walkSpeed;
        InitializeAnim();
        TravelToPoint(playerTransform.Position);
        return true;
    }

    void StandStill()
    {
        // Zero speed also makes SetSpeed turn stepInterval negative, which silences the footsteps
        // and brings the model back to its idle yaw.
        speedAmt = 0f;
        Nav?.Stop();
        SetSpeed(0f);
        if (attackFinished && attackTime < Now) Anims?.SetInt("AnimState", 0);
    }

    /// <summary>
    /// Holds startPosition rather than a fixed place, so moving that field is enough to send a
    /// watching soldier elsewhere.
    /// </summary>
    IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                // Ends this routine as the new one starts; otherwise the watch and the hunt would
                // steer the same agent.
                StartRoutine(SpawnNPC());
                yield break;
            }
            var attack = LookAround();
            if (attack != null)
            {
                // Suspends the watch until the attack ends, then looks around again at once,
                // without a tick between.
                yield return attack;
                continue;
            }
            // Shoot sets attackTime 2 s ahead, so the soldier holds its ground for a moment after
            // firing.
            if (attackTime < Now)
            {
                // A running order outranks following the player.
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else StandStill();
                }
                else if (!FollowPlayer()) StandStill();
            }
            yield return TickWait;
        }
    }

    /// <summary>
    /// Walks the route until it hands over to the watch: when the route is missing, when its final
    /// or only point is reached, or when an ordered position is reached.
    /// </summary>
    IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            if (!curWayPoint.IsPresent() || !waypointGroup.IsPresent() || waypointGroup.wayPoints.Count == 0)
            {
                StartRoutine(StandWatch());
                yield break;
            }
            var points = waypointGroup.wayPoints;
            var p = curWayPoint.Position;
            float d = Vector3.Distance(Transform.Position, p);
            int i = points.IndexOf(curWayPoint);
            // A route of one point ends here too; without that case the soldier would keep picking
            // the same point.
            if (d < pickNextDestDist && (patrolOnce && i == points.Count - 1 || points.Count == 1))
            {
                speedAmt = 0f;
                // The watch then guards this last waypoint instead of walking back to an earlier
                // post.
                startPosition = p;
                StartRoutine(StandWatch());
                yield break;
            }
            if (d < pickNextDestDist)
            {
                // p still holds the old waypoint, so the soldier heads for the new one from the
                // next tick on.
                curWayPoint = PickNextWaypoint(curWayPoint, i);
                if (spawned) walkOnPatrol = true;
            }

            var attack = LookAround();
            if (attack != null)
            {
                yield return attack;
                yield return Tick;
                continue;
            }

            if (attackTime < Now)
            {
                // Neither flag, or both, keeps to the route. Following alone goes after the
                // player, and an order alone runs to startPosition and becomes a watch there.
                if (!orderedMove && !followPlayer || orderedMove && followPlayer)
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(p);
                }
                else if (followPlayer)
                {
                    if (!FollowPlayer()) StandStill();
                }
                else if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
                {
                    speedAmt = runSpeed;
                    TravelToPoint(startPosition);
                }
                else
                {
                    StandStill();
                    StartRoutine(StandWatch());
                    yield break;
                }
            }
            yield return Tick;
        }
    }

    /// <summary>The waypoint after the one at index <paramref name="n"/>, back and forth along the route.</summary>
    public Transform PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber)
    {
        // Needs a route with at least one point, as Math.Clamp throws when its upper bound is -1;
        // Patrol checks this first. On three points the indexes run 0, 1, 2, 1, 0, 1, with
        // countBackwards remembering the direction between calls.
        var points = waypointGroup!.wayPoints;
        int n = curWaypointNumber, last = points.Count - 1;
        int next;
        if (!countBackwards)
        {
            if (n < last) next = n + 1;
            else
            {
                countBackwards = true;
                next = n - 1;
            }
        }
        else if (n > 0) next = n - 1;
        else
        {
            countBackwards = false;
            next = 1;
        }
        // A route of one point has no neighbour.
        return points[Math.Clamp(next, 0, last)];
    }

    /// <summary>
    /// Runs until the target is gone, out of range, or unseen for longer than the alert lasts. A
    /// hunter skips the last two and ends only when its target is missing.
    /// </summary>
    IEnumerator AttackTarget()
    {
        while (true)
        {
            if (Time.SinceSceneLoad < 1.0) yield return LoadPause;

            // A null TargetAIComponent passes, as for a target without a brain; one that is set
            // but destroyed or disabled ends the attack unless hunting.
            if (!target.IsPresent() || TargetAIComponent != null && (!TargetAIComponent.IsPresent() || !TargetAIComponent.Enabled) && !huntPlayer)
            {
                TargetAIComponent = null;
                timeout = 0f;
                // Left set, the heard flags would make LookAround start another attack straight
                // away.
                heardPlayer = heardTarget = damaged = false;
                yield break;
            }

            Taunt();

            float d = Vector3.Distance(Transform.Position, target.Position);
            if (huntPlayer)
            {
                InitializeAnim();
                target = playerTransform;
                speedAmt = runSpeed;
                if (playerTransform.IsPresent()) TravelToPoint(playerTransform.Position);
                if (!target.IsPresent()) yield break;
            }
            else
            {
                if (heardPlayer && TargetIsPlayerOrLean(target) || heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget(Vector3.Zero);
                }
                if (d > attackRangeAmt)
                {
                    // Dropping the target keeps LookAround from attacking the same one again
                    // before the registry search.
                    target = null;
                    speedAmt = walkSpeed;
                    yield break;
                }
            }

            var lean = LeanPoint;
            lastVisibleTargetPosition = pursueTarget && lean != null ? lean.Position : target!.Position + target.Up * targetEyeHeight;

            CanSeeTarget();
            if (targetVisible)
            {
                // Each sighting renews the alert: with an AlertTime of 30, a target last seen at
                // 100 is pursued until 130.
                timeout = Now + AlertTime;
                if (d > shootRange)
                {
                    if (!huntPlayer) SearchTarget(Vector3.Zero);
                }
                else
                {
                    if (!turning)
                    {
                        // Stopping first keeps to one turn at a time; the turning flag spares a
                        // turn that is already tracking the target.
                        StopRoutine(nameof(RotateTowards));
                        StartRoutine(nameof(RotateTowards), lastVisibleTargetPosition);
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (Nav != null) Nav.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;

                // Exactly at shootRange the soldier stands and turns but does not fire, since this
                // test is strict and the one above sends it closer only when farther.
                if (d < shootRange && AimAngle() < shootAngle)
                {
                    if (attackFinished)
                    {
                        // Waits for the whole shot, recovery included, before the next decision.
                        yield return StartRoutine(nameof(Shoot));
                        yield return Tick;
                        continue;
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    Nav?.Stop();
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                // The alert has run out: alertTaunt is cleared too, so the next encounter opens
                // with an alert call again.
                if (timeout <= Now)
                {
                    heardPlayer = heardTarget = alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    Nav?.Stop();
                    target = null;
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                // Heads for the target's present place, not the spot where it was last seen.
                SearchTarget(Vector3.Zero);
            }
            yield return TickWait;
        }
    }

    /// <summary>Degrees between the soldier's facing and the level direction from its eyes to the aim point.</summary>
    public float AimAngle()
    {
        // Facing (0, 0, 1) with the aim point at (1, 0, 1) from the eyes gives a cosine of 1 /
        // 1.414, so 45 degrees.
        var forward = Transform.Forward;
        var to = lastVisibleTargetPosition - EyePoint;
        to.Y = 0f;
        float lengths = forward.Length() * to.Length();
        // An aim point straight above or below has no level direction and counts as aimed at,
        // which also avoids a division by zero.
        if (lengths < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1, where Acos would give NaN.
        float cos = Math.Clamp(Vector3.Dot(forward, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>
    /// The alert call comes first, once per alert, and taunts follow only after it, or at once when
    /// there are no alert clips. The two conditions exclude each other, so one call never speaks
    /// twice.
    /// </summary>
    void Taunt()
    {
        if (vocalFx.IsPresent() && tauntSnds.Length > 0 && lastTauntTime + tauntDelay < Now && World.Random.Value < tauntChance
            && (alertTaunt || alertSnds.Length == 0))
        {
            Say(tauntSnds[World.Random.Range(0, tauntSnds.Length)], tauntVol);
            lastTauntTime = Now;
        }
        if (!alertTaunt && alertSnds.Length > 0)
        {
            Say(alertSnds[World.Random.Range(0, alertSnds.Length)], alertVol);
            // Counts as a taunt, so the first real one comes tauntDelay later at the earliest.
            lastTauntTime = Now;
            alertTaunt = true;
        }
    }

    void Say(SoundClip? clip, float volume)
    {
        if (!vocalFx.IsPresent() || clip == null) return;
        vocalFx.Pitch = World.Random.Range(0.94f, 1f);
        vocalFx.PositionalBlend = 1f;
        vocalFx.PlayOnce(clip, volume);
    }

    // Shooting and turning start with every burst: reusable steps, so a fight builds no routine per shot.
    public RoutineStep Shoot() => new ShootStep(this);

    /// <summary>
    /// Three stages: take aim, fire, recover. attackFinished stays false from the first to the
    /// last, which blocks TravelToPoint and SearchTarget in the meantime.
    /// </summary>
    sealed class ShootStep(AI ai) : RoutineStep
    {
        protected override bool Next()
        {
            switch (State)
            {
                case 0:
                    // Cleared before SetSpeed, which would otherwise be free to set the idle pose.
                    ai.attackFinished = false;
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    ai.Nav?.Stop();
                    var anims = ai.Anims;
                    anims?.SetInt("AnimState", 3);
                    anims?.FireTrigger(ai.isCrouchState ? "CrouchAttack" : "Attack");
                    State = 1;
                    Wait = AI.Wait(ref ai._aimWait, ai.delayShootTime);
                    return true;
                case 1:
                    // The gun may have been fitted after the brain was switched on.
                    if (!ai.NPCAttackComponent.IsPresent()) ai.NPCAttackComponent = ai.Object.Get<NPCAttack>();
                    if (ai.NPCAttackComponent.IsPresent()) ai.NPCAttackComponent.Fire();
                    if (ai.cancelAttackTaunt && ai.vocalFx.IsPresent()) ai.vocalFx.Stop();
                    // Keeps watch and patrol from walking, and SetSpeed from setting the idle
                    // pose, until 2 s after the shot.
                    ai.attackTime = ai.Now + 2f;
                    State = 2;
                    // A delay of 0.2 and a shotDuration of 0.5 give a recovery between 0.7 and
                    // 1.45 s. The time is random, so a cached wait would rarely fit.
                    Wait = Seconds(ai.delayShootTime + ai.World.Random.Range(ai.shotDuration, ai.shotDuration + 0.75f));
                    return true;
                default:
                    ai.attackFinished = true;
                    ai.Anims?.SetInt("AnimState", ai.isCrouchState ? 5 : 0);
                    return false;
            }
        }
    }

    /// <summary>Sends the soldier to <paramref name="position"/> at <see cref="speedAmt"/>, unless it is shooting.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished) return;
        var nav = Nav;
        if (nav != null)
        {
            nav.SetDestination(position);
            nav.Resume();
            nav.Speed = speedAmt;
        }
        // Comes after the destination is set, because SetSpeed checks HasPath to choose the moving
        // pose.
        SetSpeed(speedAmt);
    }

    /// <summary>Runs at the target's current place; the argument is not used.</summary>
    public void SearchTarget(Vector3 position)
    {
        if (!attackFinished || !target.IsPresent()) return;
        if (!TargetIsPlayerOrLean(target) && !(TargetAIComponent.IsPresent() && TargetAIComponent.Enabled))
        {
            // The target is neither the player nor a live soldier: a zero timeout makes
            // AttackTarget give up the next time it finds the target unseen with no shot under
            // way.
            timeout = 0f;
            damaged = false;
            return;
        }
        // AttackTarget already sends a hunter to the player on each pass.
        if (huntPlayer) return;
        speedAmt = runSpeed;
        TravelToPoint(target.Position);
    }

    /// <summary>The moving pose and footsteps while the agent has a path and a speed; else the idle pose.</summary>
    public void SetSpeed(float speed)
    {
        var nav = Nav;
        if (nav != null && nav.HasPath && speed > 0f)
        {
            Anims?.SetInt("AnimState", 2);
            // The positive interval also tells UpdateModelYaw that the soldier is moving.
            stepInterval = runStepTime;
        }
        else
        {
            // Leaves the pose alone during a shot and the 2 s hold after it.
            if (attackFinished && attackTime < Now) Anims?.SetInt("AnimState", 0);
            stepInterval = -1f;
        }
    }

    /// <summary>The first call of a soldier's life makes the watch and attack tick every frame; the second ends that.</summary>
    public void InitializeAnim()
    {
        // animInitialized is never cleared here, so from the second call on animInit stays false.
        if (animInit || animInitialized) animInit = false;
        else animInit = animInitialized = true;
    }

    /// <summary>Turns the soldier toward the point it is started with, tracking its target while attacking, for 2 s at most.</summary>
    public RoutineStep<Vector3> RotateTowards() => new TurnStep(this);

    sealed class TurnStep(AI ai) : RoutineStep<Vector3>
    {
        const float RotationSpeed = 20f, TurnTimer = 2f;
        float _start;

        protected override bool Next()
        {
            if (State == 0)
            {
                // This set-up runs once and falls through, so the first turn happens in the same
                // frame.
                ai.SetSpeed(0f);
                ai.Nav?.Stop();
                _start = ai.Now;
                ai._rotatePoint = Argument;
                State = 1;
            }
            // TurnOnce comes last because it sets turning; after a timeout or a cancel it is not
            // called at all.
            if (ai.Now < _start + TurnTimer && !ai.cancelRotate && ai.TurnOnce(RotationSpeed))
            {
                Wait = WaitFrame.Instance;
                return true;
            }
            ai.turning = false;
            // The cancel is used up by the turn it ends, so the next one can run.
            ai.cancelRotate = false;
            return false;
        }
    }

    /// <summary>One frame of the attack turn; false when the aim point gives no direction to turn to.</summary>
    bool TurnOnce(float rotationSpeed)
    {
        turning = true;
        Vector3 aim;
        var lean = LeanPoint;
        if (pursueTarget && lean != null)
        {
            // Remembered so that the turn can finish toward this place if the lean point and the
            // target are both lost.
            _rotatePoint = lean.Position;
            aim = lastVisibleTargetPosition;
        }
        else if (target.IsPresent() && (target == playerTransform || TargetAIComponent.IsPresent() && TargetAIComponent.Enabled))
        {
            // Refreshed each frame, so the turn follows a moving target between the slower attack
            // ticks.
            lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            aim = lastVisibleTargetPosition;
        }
        else
        {
            lastVisibleTargetPosition = _rotatePoint;
            aim = lastVisibleTargetPosition;
        }
        var pos = Transform.Position;
        // Only a point straight above or below gives no direction; one merely level in x or z still does.
        if (aim.X == pos.X && aim.Z == pos.Z) return false;
        var flat = new Vector3(aim.X - pos.X, 0f, aim.Z - pos.Z);
        // Covers a share of the remaining angle, not a fixed step: at 60 frames a second 20 / 60
        // is a third, so the turn starts fast and eases out.
        var turned = Rotation.Slerp(Transform.Rotation, Rotation.LookAlong(Vector3.Normalize(flat)), rotationSpeed * Time.Delta);
        var euler = Rotation.ToEuler(turned);
        // Keeps only the yaw, so the body stays upright.
        Transform.Rotation = Rotation.FromEuler(0f, euler.Y, 0f);
        return true;
    }

    IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float want = stepInterval > 0f ? movingYaw : idleYaw;
            float step = 180f * Time.Delta;
            // Moves at 180 degrees a second, 3.6 in a frame of 0.02 s, and lands exactly on the
            // wanted yaw when it is within one step, which prevents swinging around it.
            yawAmt = MathF.Abs(want - yawAmt) <= step ? want : yawAmt + MathF.Sign(want - yawAmt) * step;
            if (objectWithAnims.IsPresent()) objectWithAnims.LocalRotation = Rotation.AboutAxis(yawAmt, VectorX.Up);
            yield return WaitFrame.Instance;
        }
    }

    IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx.IsPresent())
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.PlayOnce(footSteps[World.Random.Range(0, footSteps.Length)], footStepVol);
            }
            // The interval is read anew each round, so a change of pace takes effect once the
            // current wait is over.
            yield return Wait(ref _stepWait, stepInterval);
        }
    }

    /// <summary>Freezes the soldier where it stands (the sniper's last-enemy bullet camera); its health is untouched.</summary>
    public void StopWalk()
    {
        walkAnimSpeed = runAnimSpeed = 0f;
        if (agent.IsPresent()) agent.Stop();
        walkOnPatrol = false;
        // With both speeds at zero, a later TravelToPoint at either of them gives no movement and
        // no running pose. StartStates does not restore them.
        runSpeed = walkSpeed = 0f;
        if (NPCAttackComponent.IsPresent())
        {
            NPCAttackComponent.fireRate = 100f;
            if (NPCAttackComponent.muzzleFlash.IsPresent()) NPCAttackComponent.muzzleFlash.Transform.LocalScale = Vector3.Zero;
        }
        StopAllRoutines();
        // A stopped turn cannot clear its own flag, and AttackTarget starts no new turn while it
        // is set.
        turning = false;
    }

    /// <summary>The squad's move order: the watch or patrol walks, or runs, to <paramref name="position"/>.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        // The watch reads this flag as run or walk; the patrol reads it as the reason to leave its
        // route.
        orderedMove = runToPos;
        // Ends a turn in progress at its next step.
        cancelRotate = true;
        startPosition = position;
    }

    /// <summary>
    /// Halts the agent and the footsteps but stops no routine, so a watch, patrol or attack still
    /// running can set the soldier moving again.
    /// </summary>
    partial void StopMoving()
    {
        if (agent.IsPresent()) agent.Stop();
        speedAmt = 0f;
        stepInterval = -1f;
        turning = false;
    }
}
