using System.Collections;
using System.Runtime.ExceptionServices;

namespace mfw.Extension;

public static class TaskExtensions
{
    /// <summary>A frame routine that waits until the task is completed, then raises its error if it faulted.</summary>
    public static IEnumerator AsIEnumerator(this Task task)
    {
        while (!task.IsCompleted)
        {
            yield return null;
        }

        if (task.IsFaulted)
        {
            ExceptionDispatchInfo.Capture(task.Exception!.GetBaseException()).Throw();
        }
    }
}
