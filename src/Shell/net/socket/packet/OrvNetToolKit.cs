/*
 * Converts packet data between raw bytes and structs, integers or text, through one shared
 * instance created on first use. Structs pass through a temporary unmanaged block, so their size
 * and layout are those of marshalling. Both struct readers end in ToStruct, which turns a failure
 * into a log entry and null; the array reader calls it once per slice. Signed-byte text is cut at
 * its first zero, reinterpreted as unsigned bytes and then decoded with the lazily loaded code
 * page.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Orv.Tools
{
    /// <summary>Byte, struct and text conversions for packet work; GB2312 texts use code page 936.</summary>
    public partial class OrvNetToolKit : Orv.Common.IDestroy
    {
        private static readonly Lazy<OrvNetToolKit> instance = new(() => new OrvNetToolKit());

        public static OrvNetToolKit mIns => instance.Value;

        // The code page's tables load on the first GB2312 text, not with the toolkit.
        private static readonly Lazy<Encoding> gb2312 = new(() =>
        {
            // Registration has to come first: .NET has no built-in code page 936, so GetEncoding
            // would throw without the provider.
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
            return Encoding.GetEncoding(936);
        });

        public Encoding Gb2312 => gb2312.Value;

        private OrvNetToolKit() { }

        public byte[] StructToBytes(object structObj)
        {
            int size = Marshal.SizeOf(structObj);
            var bytes = new byte[size];
            var ptr = Marshal.AllocHGlobal(size);
            try
            {
                // False because the block is freshly allocated and holds no earlier struct whose
                // references would need releasing.
                Marshal.StructureToPtr(structObj, ptr, false);
                Marshal.Copy(ptr, bytes, 0, size);
            }
            finally { Marshal.FreeHGlobal(ptr); }
            return bytes;
        }

        public int ObjectSize(Type objecttype) => Marshal.SizeOf(objecttype);

        /// <summary>
        /// Reports a failure through the ordinary log, while the overload with a start offset
        /// reports it as an error.
        /// </summary>
        public object? BytesToStruct(byte[] bytes, Type structType) => ToStruct(bytes, 0, structType, OrvLogger.LogFormat, OrvLogger.Log);

        public object? BytesToStruct(byte[] bytes, int start, Type structType) => ToStruct(bytes, start, structType, OrvLogger.LogErrorFormat, OrvLogger.LogError);

        /// <summary>
        /// The caller picks the log level by passing the two log methods. Everything that can fail
        /// sits inside the outer try, including sizing the type, so size is still 0 in the log when
        /// that step failed.
        /// </summary>
        private object? ToStruct(byte[] bytes, int start, Type structType, Action<string, object?[]> logFormat, Action<object?> log)
        {
            int size = 0;
            try
            {
                size = ObjectSize(structType);
                // Marshal.Copy checks only the managed array, so the length is tested before
                // anything is allocated. With 10 bytes, start 4 and size 8, only 6 remain and the
                // result is null. Subtracting start, instead of adding size to it, keeps a huge
                // start from overflowing.
                if (start < 0 || bytes.Length - start < size) throw new ArgumentException("not enough bytes for the struct");
                var ptr = Marshal.AllocHGlobal(size);
                try
                {
                    Marshal.Copy(bytes, start, ptr, size);
                    return Marshal.PtrToStructure(ptr, structType);
                }
                finally { Marshal.FreeHGlobal(ptr); }
            }
            catch (Exception e)
            {
                // A null array also lands here, hence the conditional access to its length.
                logFormat("bytes Length:{0},strcutType:{1} Struct Size:{2}", [bytes?.Length, structType, size]);
                log(e.Message);
                return null;
            }
        }

        /// <summary>
        /// Needs a whole number of structs: with size 8, 24 bytes give three items, 20 give null
        /// and an empty array gives an empty list. A slice that fails to convert leaves a null item
        /// in its place. Sizing happens outside any try, so a type that cannot be marshalled throws
        /// here.
        /// </summary>
        public List<object?>? BytesToStructArray(byte[] bytes, Type structType)
        {
            int size = ObjectSize(structType);
            if (size == 0 || bytes.Length % size != 0)
            {
                OrvLogger.LogErrorFormat("[NetToolKit][BytesToStructArray]byte Array length:{0},struct szie:{1},struct Type:{2}", bytes.Length, size, structType);
                return null;
            }
            var list = new List<object?>(bytes.Length / size);
            for (int start = 0; start < bytes.Length; start += size) list.Add(BytesToStruct(bytes, start, structType));
            return list;
        }

        public bool AssertSize(int dataLength, Type structType)
        {
            int size = ObjectSize(structType);
            if (dataLength == size) return true;
            OrvLogger.LogFormat("DataLength:{0}, struct size:{1},struct type:{2}", dataLength, size, structType);
            return false;
        }

        /// <summary>
        /// Keeps the bit pattern, so -1 becomes 255; ByteToSbyte reverses it exactly.
        /// </summary>
        public byte[] SbyteToByte(sbyte[] sd) => Array.ConvertAll(sd, b => unchecked((byte)b));

        public sbyte[] ByteToSbyte(byte[] mb) => Array.ConvertAll(mb, b => unchecked((sbyte)b));

        /// <summary>
        /// Treats the data as zero-terminated: 65, 0, 66 becomes 65 alone. The result is a new
        /// array in both cases, so changing it leaves the input alone.
        /// </summary>
        public sbyte[] SbyteTrim(sbyte[] data)
        {
            int end = Array.IndexOf(data, (sbyte)0);
            return end < 0 ? (sbyte[])data.Clone() : data[..end];
        }

        public string SbyteArrayToString(sbyte[] data) => ByteArrayToString(SbyteToByte(SbyteTrim(data)));

        public string ByteArrayToString(byte[] data) => Gb2312.GetString(data);

        public sbyte[] StringToSbyteArray(string str) => ByteToSbyte(Gb2312.GetBytes(str));

        /// <summary>The data cut into 4-byte integers in the machine's byte order; a short tail is ignored.</summary>
        public int[] BytesToIntArray(byte[] data) => MemoryMarshal.Cast<byte, int>(data.AsSpan(0, data.Length / 4 * 4)).ToArray();

        /// <summary>
        /// Reads the most significant byte first, unlike BytesToIntArray: 0, 0, 1, 2 gives 258. Any
        /// length other than 4 is logged and gives -1.
        /// </summary>
        public int BytesToInt(byte[] data)
        {
            if (data.Length == 4) return BinaryPrimitives.ReadInt32BigEndian(data);
            OrvLogger.LogErrorFormat("data.Length !=4-->data.Length:{0}", data.Length);
            return -1;
        }

        public bool IsInteger(string? strIn) => !string.IsNullOrEmpty(strIn) && strIn.All(char.IsNumber);

        public void Memset<T>(T[] buff) => Array.Clear(buff);

        /// <summary>
        /// Compares total element counts, not shapes. Array.Copy walks both tables row by row, so a
        /// 2x3 source fills a 3x2 target in reading order.
        /// </summary>
        public void Memcpy<T>(T[,] targetBuff, T[,] sourceBuff)
        {
            if (targetBuff.Length == sourceBuff.Length) Array.Copy(sourceBuff, targetBuff, sourceBuff.Length);
            else OrvLogger.LogErrorFormat("targetBuff.Length:{0} == sourceBuff.Length:{1}", targetBuff.Length, sourceBuff.Length);
        }

        /// <summary>
        /// A longer target keeps its remaining elements; a shorter one is left untouched.
        /// </summary>
        public void Memcpy<T>(T[] targetBuff, T[] sourceBuff)
        {
            if (targetBuff.Length >= sourceBuff.Length) Array.Copy(sourceBuff, targetBuff, sourceBuff.Length);
        }

        /// <summary>
        /// Each piece gets its own newline: a@b gives two strings, and an empty message gives one
        /// holding just the newline.
        /// </summary>
        public string[] SlipString(string msg) => Array.ConvertAll(msg.Split('@'), piece => piece + "\n");

        /// <summary>
        /// An existing file is kept as it is. The length is capped at the array's size, and the
        /// folder must already exist because File.Create does not make it.
        /// </summary>
        public void CreateFile(string path, string name, byte[] info, int length)
        {
            string file = string.Format("{0}//{1}", path, name);
            if (File.Exists(file)) return;
            using var stream = File.Create(file);
            stream.Write(info, 0, Math.Min(length, info.Length));
        }

        public void DestroySelf() { }
    }
}
