using System.Collections.Concurrent;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics.maker;

/// <summary>The event buffer: every tracked event stays in an encrypted file until the collector acknowledged it, oldest first.</summary>
public interface IBuffer
{
    void Send(Event ev);
    void Persist();
    void KickQueue();
    bool HasPendingEvents();
    void DestroyBuffer();

    /// <summary>The main thread's frame: post answers and the send routine.</summary>
    void Update();

    /// <summary>The buffered events, oldest first (a copy).</summary>
    IReadOnlyList<Event> Events { get; }
}

public enum BufferTaskType
{
    ADD = 0,
    REMOVE_HEAD = 1,
    PERSIST = 2,
    SEND = 3,
}

public sealed record BufferTask(BufferTaskType type, Event? taskEvent = null);

/// <summary>What both buffers share: the file of encrypted event lines.</summary>
public abstract class BufferBase
{
    protected readonly string m_filename;
    protected readonly List<Event> m_buffer = new();
    protected readonly HTTPAdapter m_http;
    protected readonly QoAConfig m_config;
    protected readonly LineCipher m_cipher;
    protected readonly LogWriter m_log;
    protected readonly object syncLock = new();
    private int m_fileWrites;

    protected BufferBase(string path, HTTPAdapter http, QoAConfig config, LineCipher cipher, LogWriter log)
    {
        m_filename = path;
        m_http = http;
        m_config = config;
        m_cipher = cipher;
        m_log = log;
    }

    public IReadOnlyList<Event> Events
    {
        get
        {
            lock (m_buffer)
            {
                return m_buffer.ToArray();
            }
        }
    }

    /// <summary>How often the file was written so far.</summary>
    public int FileWrites => Volatile.Read(ref m_fileWrites);

    protected void LoadFile()
    {
        lock (syncLock)
        {
            try
            {
                if (!m_cipher.IsUsable)
                {
                    m_cipher.TellOff();
                    return;
                }
                foreach (string line in LineFiles.ReadOrEmpty(m_filename))
                {
                    string json = m_cipher.Decrypt(line);
                    if (json.Length > 0)
                    {
                        lock (m_buffer)
                        {
                            m_buffer.Add(Event.FromJson(json));
                        }
                    }
                }
            }
            catch (Exception ex)
            {
                m_log.Critical("Failed to load from buffer: " + ex.Message);
            }
        }
    }

    protected void WriteFile()
    {
        lock (syncLock)
        {
            if (!m_cipher.IsUsable)
            {
                m_cipher.TellOff();
                return;
            }
            try
            {
                LineFiles.WriteReplacing(m_filename, Events.Select(e => m_cipher.Encrypt(e.ToJson())).ToArray());
                m_fileWrites++;
            }
            catch (Exception ex)
            {
                m_log.Critical("[Analytics] Error writing to file \"" + m_filename + "\"");
                m_log.Critical("[Analytics] " + ex.Message);
            }
        }
    }

    protected Event? First()
    {
        lock (m_buffer)
        {
            return m_buffer.Count > 0 ? m_buffer[0] : null;
        }
    }

    protected int Count
    {
        get
        {
            lock (m_buffer)
            {
                return m_buffer.Count;
            }
        }
    }

    /// <summary>A failed post: the client is offline and the first event says so.</summary>
    protected void MarkOffline(bool onlyWhenPresent)
    {
        m_config.SetSDKOffline();
        Event? first = First();
        if (first?.p != null && (!onlyWhenPresent || first.p.ContainsKey(QoAConfig.k_onlineKey)))
        {
            first.p[QoAConfig.k_onlineKey] = QoAConfig.k_offline;
        }
    }
}

/// <summary>The synchronous buffer: everything on the main thread, one post at a time.</summary>
public sealed class BufferSync : BufferBase, IBuffer
{
    private bool m_isInProgress;

    public BufferSync(string path, HTTPAdapter http, QoAConfig config, LineCipher cipher, LogWriter log)
        : base(path, http, config, cipher, log)
    {
        m_log.Info("Buffer created");
        LoadFile();
        PostFirst();
    }

    public void Send(Event ev)
    {
        if (ev.p != null)
        {
            ev.p[QoAConfig.k_timeKey] = ev.TimeText;
            ev.p[QoAConfig.k_onlineKey] = m_config.isSDKOnline;
        }
        lock (m_buffer)
        {
            m_buffer.Add(ev);
        }
        WriteFile();
        PostFirst();
    }

    private void PostFirst()
    {
        Event? first = First();
        if (m_isInProgress || first == null)
        {
            return;
        }
        m_isInProgress = true;
        m_http.SendEvent(first, () =>
        {
            m_isInProgress = false;
            m_config.SetSDKOnline();
            lock (m_buffer)
            {
                m_buffer.Remove(first);
            }
            WriteFile();
            PostFirst();
        }, () =>
        {
            m_isInProgress = false;
            MarkOffline(onlyWhenPresent: true);
        });
    }

    public void Persist() => WriteFile();
    public void KickQueue() { }
    public bool HasPendingEvents() => Count > 0;
    public void DestroyBuffer() { }
    public void Update() => m_http.Pump();
}

/// <summary>
/// The asynchronous buffer: a worker thread applies the queued tasks (add, remove the head, write the file,
/// ask for a send), blocking while there are none; the posts start on the main thread's frame. Tasks queued
/// while a post is in flight wait until it ends, so an event made meanwhile is added after the post.
/// </summary>
public sealed class BufferAsync : BufferBase, IBuffer
{
    private readonly BlockingCollection<BufferTask> taskQueue = new(new ConcurrentQueue<BufferTask>());
    private readonly BlockingCollection<BufferTask> priorityTaskQueue = new(new ConcurrentQueue<BufferTask>());
    private readonly List<BufferTask> waitTaskQueue = new();
    private readonly CancellationTokenSource m_stop = new();
    private readonly Thread taskQueueThread;
    private volatile bool m_isInProgress;
    private volatile bool m_queueRunning = true;
    private volatile bool m_isWriteFileInProgress;
    private volatile bool m_processSendEvent;
    private volatile bool m_destroying;
    private int m_busyTasks;

    public BufferAsync(string path, HTTPAdapter http, QoAConfig config, LineCipher cipher, LogWriter log)
        : base(path, http, config, cipher, log)
    {
        m_log.Info("Buffer created...");
        LoadFile();
        taskQueueThread = new Thread(Work) { IsBackground = true, Name = "corv analytics buffer" };
        taskQueueThread.Start();
    }

    public void Send(Event ev)
    {
        Queue(new BufferTask(BufferTaskType.ADD, ev));
        Queue(new BufferTask(BufferTaskType.PERSIST));
        Queue(new BufferTask(BufferTaskType.SEND));
    }

    public void Persist() => Queue(new BufferTask(BufferTaskType.PERSIST));

    public void KickQueue()
    {
        if (Count > 0)
        {
            Queue(new BufferTask(BufferTaskType.SEND));
        }
    }

    private void Queue(BufferTask task)
    {
        lock (waitTaskQueue)
        {
            if (m_isInProgress)
            {
                waitTaskQueue.Add(task);
                return;
            }
            Interlocked.Increment(ref m_busyTasks);
            if (!taskQueue.IsAddingCompleted)
            {
                taskQueue.Add(task);
            }
            else
            {
                Interlocked.Decrement(ref m_busyTasks);
                waitTaskQueue.Add(task);
            }
        }
    }

    private void ReleaseWaiting()
    {
        lock (waitTaskQueue)
        {
            m_isInProgress = false;
            foreach (BufferTask task in waitTaskQueue)
            {
                Interlocked.Increment(ref m_busyTasks);
                taskQueue.Add(task);
            }
            waitTaskQueue.Clear();
        }
    }

    private void Work()
    {
        BlockingCollection<BufferTask>[] queues = [priorityTaskQueue, taskQueue];
        while (m_queueRunning)
        {
            BufferTask? task;
            try
            {
                BlockingCollection<BufferTask>.TakeFromAny(queues, out task, m_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ArgumentException)
            {
                return;
            }
            if (task == null)
            {
                continue;
            }
            try
            {
                Apply(task, writeFile: true);
            }
            catch (Exception ex)
            {
                m_log.Critical("[Analytics] buffer task " + task.type + " failed: " + ex.Message);
            }
            finally
            {
                Interlocked.Decrement(ref m_busyTasks);
            }
        }
    }

    private void Apply(BufferTask task, bool writeFile)
    {
        switch (task.type)
        {
            case BufferTaskType.ADD:
                lock (m_buffer)
                {
                    m_buffer.Add(task.taskEvent!);
                }
                break;
            case BufferTaskType.REMOVE_HEAD:
                // The head goes only when it is the acknowledged event (a task applied twice removes nothing more).
                lock (m_buffer)
                {
                    if (m_buffer.Count > 0 && (task.taskEvent == null || ReferenceEquals(m_buffer[0], task.taskEvent)))
                    {
                        m_buffer.RemoveAt(0);
                    }
                }
                break;
            case BufferTaskType.PERSIST:
                if (writeFile && !m_destroying)
                {
                    m_isWriteFileInProgress = true;
                    try
                    {
                        WriteFile();
                    }
                    finally
                    {
                        m_isWriteFileInProgress = false;
                    }
                }
                break;
            case BufferTaskType.SEND:
                m_processSendEvent = true;
                break;
        }
    }

    /// <summary>The send routine (main thread): a requested send posts the first event unless one is in flight.</summary>
    public void Update()
    {
        m_http.Pump();
        if (!m_queueRunning || !m_processSendEvent)
        {
            return;
        }
        m_processSendEvent = false;
        Event? first = First();
        if (m_isInProgress || first == null)
        {
            return;
        }
        lock (waitTaskQueue)
        {
            m_isInProgress = true;
        }
        m_http.SendEvent(first, () => OnPosted(first), OnPostFailed);
    }

    private void OnPosted(Event posted)
    {
        m_config.SetSDKOnline();
        // The acknowledged event leaves the list before this frame can post again, so it is never sent twice;
        // the file follows on the worker, ahead of the other tasks.
        Apply(new BufferTask(BufferTaskType.REMOVE_HEAD, posted), writeFile: false);
        Interlocked.Increment(ref m_busyTasks);
        priorityTaskQueue.Add(new BufferTask(BufferTaskType.PERSIST));
        ReleaseWaiting();
        if (Count > 0)
        {
            Queue(new BufferTask(BufferTaskType.SEND));
        }
    }

    private void OnPostFailed()
    {
        MarkOffline(onlyWhenPresent: false);
        ReleaseWaiting();
    }

    /// <summary>The worker has run every task handed to it (tasks held while a post is in flight are not its yet).</summary>
    internal bool WorkerIdle => Volatile.Read(ref m_busyTasks) == 0 && !m_isWriteFileInProgress;

    /// <summary>Whether events are buffered or tasks still to run (including a send asked for).</summary>
    public bool HasPendingEvents()
    {
        lock (waitTaskQueue)
        {
            return waitTaskQueue.Count > 0 || Volatile.Read(ref m_busyTasks) > 0 || Count > 0 || m_processSendEvent || m_isInProgress;
        }
    }

    /// <summary>Stops the worker, applies what is still queued without writing, then writes the file once.</summary>
    public void DestroyBuffer()
    {
        if (!m_queueRunning)
        {
            return;
        }
        m_destroying = true;
        m_queueRunning = false;
        m_stop.Cancel();
        int ticks = 0;
        while (m_isWriteFileInProgress)
        {
            ticks++;
            Thread.Sleep(1);
        }
        taskQueueThread.Join();
        lock (waitTaskQueue)
        {
            m_isInProgress = false;
            taskQueue.CompleteAdding();
            foreach (BufferTask task in priorityTaskQueue.Concat(taskQueue).Concat(waitTaskQueue).ToArray())
            {
                Apply(task, writeFile: false);
            }
            waitTaskQueue.Clear();
            while (priorityTaskQueue.TryTake(out _) || taskQueue.TryTake(out _))
            {
            }
            m_busyTasks = 0;
            m_processSendEvent = false;
        }
        m_destroying = false;
        WriteFile();
        m_log.Info("BufferTaskQueue destroyed after ticks: " + ticks);
    }
}
