namespace Inkshield.Engine.Routines;

/// <summary>
/// What <see cref="Core.Component.StartRoutine"/> hands back: a way to ask whether that routine is
/// still running and to stop it. The default handle refers to no routine.
/// </summary>
/// <remarks>
/// The runner reuses the records of finished routines, so the handle remembers which use of the
/// record it belongs to: once its routine has ended, the handle reads as not running and stopping
/// it does nothing, whatever routine the record runs now.
/// </remarks>
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    public bool IsRunning => _routine is not null && _routine.Generation == _generation && _routine.IsRunning;

    public void Stop()
    {
        if (IsRunning)
        {
            _routine!.Stop();
        }
    }
}
