namespace Wendmire.Engine;

/// <summary>
/// Something a routine can wait on. The routine scheduler asks <see cref="KeepWaiting"/> once per frame on the
/// main thread and resumes the routine the first frame it reads false.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
