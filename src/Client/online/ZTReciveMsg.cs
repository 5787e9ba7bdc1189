namespace Zantor.Client.Online;

public sealed partial class ZTNetwork
{
    /// <summary>
    /// The single-producer, single-consumer ring that takes received messages from the receive thread
    /// to the main thread. Each index is written by one side only and crossed with full barriers; one
    /// slot always stays empty, so the producer never writes the slot being read.
    /// </summary>
    public sealed class ZTReciveMsg
    {
        public const int MaxNum = 1000;

        private int m_IdxOut;
        private int m_IdxIn;
        private readonly Message[] m_ReciveMsgs = new Message[MaxNum];

        /// <summary>Producer side. False when the ring is full: the message is not stored.</summary>
        public bool Enqueue(in Message msg)
        {
            int idxIn = Volatile.Read(ref m_IdxIn);
            Interlocked.MemoryBarrier();
            int idxOut = Volatile.Read(ref m_IdxOut);
            Interlocked.MemoryBarrier();
            int next = (idxIn + 1) % MaxNum;
            if (next == idxOut) return false;
            m_ReciveMsgs[idxIn] = msg;
            Interlocked.MemoryBarrier();
            Volatile.Write(ref m_IdxIn, next);
            return true;
        }

        /// <summary>Consumer side. False when the ring is empty.</summary>
        public bool Dequeue(out Message msg)
        {
            int idxOut = Volatile.Read(ref m_IdxOut);
            Interlocked.MemoryBarrier();
            int idxIn = Volatile.Read(ref m_IdxIn);
            Interlocked.MemoryBarrier();
            if (idxOut == idxIn)
            {
                msg = default;
                return false;
            }
            msg = m_ReciveMsgs[idxOut];
            // Let go of the payload so a drained ring holds no memory.
            m_ReciveMsgs[idxOut] = default;
            Interlocked.MemoryBarrier();
            Volatile.Write(ref m_IdxOut, (idxOut + 1) % MaxNum);
            return true;
        }

        /// <summary>Messages waiting; exact on the consumer side, a snapshot elsewhere.</summary>
        public int Count
        {
            get
            {
                int idxIn = Volatile.Read(ref m_IdxIn);
                Interlocked.MemoryBarrier();
                int idxOut = Volatile.Read(ref m_IdxOut);
                return (idxIn - idxOut + MaxNum) % MaxNum;
            }
        }
    }
}
