namespace VelmoEngine;

public sealed partial class JobManager
{
    /// <summary>Where a registered job is in its run.</summary>
    public enum EJobState
    {
        /// <summary>Registered, not enabled.</summary>
        NULL = 0,
        WAITING_TO_START = 1,
        RUNNING = 2,
        /// <summary>The job reports it is done but a dependency has not finished.</summary>
        WAITING_TO_FINISH = 3,
        FINISHED = 4,
    }

    /// <summary>A unit of work the manager starts once its dependencies have finished and polls until it finishes.</summary>
    public interface IJob
    {
        /// <summary>The job's name, for logs.</summary>
        string _pName { get; }

        /// <summary>Asks the job to start; true when it has started, false to be asked again next pass.</summary>
        bool Start();

        /// <summary>Advances a running job by one pass.</summary>
        void Update();

        /// <summary>Whether the job reports that its work is done.</summary>
        bool _pIsFinished { get; }
    }

    /// <summary>What a manager's owner tells it: a name, and whether jobs may start yet.</summary>
    public interface IOwner
    {
        /// <summary>The owner's name, used in the manager's log tag.</summary>
        string _pName { get; }

        /// <summary>No job starts while this is false.</summary>
        bool _pCanStartJobs { get; }
    }

    /// <summary>The state and dependencies of one registered job.</summary>
    public sealed class JobData
    {
        internal JobData(IJob job) => _job = job;

        internal readonly IJob _job;

        /// <summary>False once the job has been unregistered, so a pass in progress skips it.</summary>
        internal bool _isRegistered = true;

        /// <summary>Number of the update pass during which the job was registered; 0 when registered outside a pass.</summary>
        internal int _registeredInPass;

        /// <summary>Where the job is in its run.</summary>
        public EJobState _state { get; internal set; } = EJobState.NULL;

        /// <summary>The jobs this one waits for.</summary>
        internal readonly List<JobData> _dependencies = new();

        /// <summary>The jobs this one waits for.</summary>
        public IReadOnlyList<JobData> _pDependencies => _dependencies;

        /// <summary>Whether any dependency has not finished.</summary>
        public bool _pHasUnfinishedDependencies
        {
            get
            {
                foreach (var dep in _dependencies)
                {
                    if (dep._state != EJobState.FINISHED)
                    {
                        return true;
                    }
                }
                return false;
            }
        }
    }
}
