using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace com.movarta.sdk.Utilities
{
    /// <summary>The app's version facts. On the desktop they come from the program itself, not a phone's package information.</summary>
    public static class NativeUtilities
    {
        /// <summary>The app's version name ("1.0.0"), or "" when there is none.</summary>
        public static string AppVersion => Application.version ?? "";

        /// <summary>
        /// The app's long version code as decimal text: major × 10000 + minor × 100 + patch of the version
        /// name, the usual numbering of a store build; "" when the version name is not of that form.
        /// </summary>
        public static string BuildNumber
        {
            get
            {
                string[] p = AppVersion.Split('.');
                if (p.Length > 3) return "";
                long code = 0;
                for (int i = 0; i < 3; i++)
                {
                    long part = 0;
                    if (i < p.Length && !long.TryParse(p[i], NumberStyles.None, CultureInfo.InvariantCulture, out part)) return "";
                    code = code * 100 + part;
                }
                return code.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public static class ScreenSizeUtils
    {
        /// <summary>Density-independent pixels to screen pixels: dp × dpi ÷ 160.</summary>
        public static float DPToPixels(float dp) => dp * Screen.dpi / 160f;
    }

    public static class ReflectionUtilities
    {
        public static FieldInfo[] GetFields(object obj) => obj.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);

        /// <summary>One log line listing the public fields, then the public properties, of <paramref name="obj"/> as <paramref name="type"/>.</summary>
        public static void LogAllFields(object obj, Type type)
        {
            var sb = new StringBuilder();
            sb.Append("\n+").Append(type.Name).Append(" :\n");
            foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                sb.Append('|').AppendFormat(CultureInfo.InvariantCulture, "-{0} : {1} \n", f.Name, f.GetValue(obj));
            foreach (PropertyInfo p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.GetIndexParameters().Length == 0)
                    sb.Append('|').AppendFormat(CultureInfo.InvariantCulture, "-{0} : {1} \n", p.Name, p.GetValue(obj));
            Debug.Log(sb.ToString());
        }
    }

    /// <summary>
    /// A table in comma-separated text: the first line holds the headers, one of them "Key Id"; every
    /// further line with a key becomes a row mapping each header to its cell. Cells are not quoted or trimmed.
    /// </summary>
    public static class CSVParser
    {
        public const string KeyHeader = "Key Id";

        public static Dictionary<string, Dictionary<string, string>>? ParseAsCSV(string? content)
        {
            if (string.IsNullOrEmpty(content))
            {
                Debug.LogError("Parse CSV Content failed! Content can not be empty!");
                return null;
            }
            string[] lines = content.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
            string[] headers = lines[0].Split(',');
            int keyColumn = Array.IndexOf(headers, KeyHeader);
            var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            if (headers.Length < 3 || keyColumn < 0)
            {
                Debug.LogError("Missing Headers! Be sure Key Id header exist");
                return table;
            }
            for (int l = 1; l < lines.Length; l++)
            {
                string[] cells = lines[l].Split(',');
                if (keyColumn >= cells.Length || cells[keyColumn].Length == 0) continue;
                if (cells.Length < headers.Length)
                    throw new FormatException($"CSV line {l + 1} has {cells.Length} cells for {headers.Length} headers.");
                var row = new Dictionary<string, string>(StringComparer.Ordinal);
                for (int h = 0; h < headers.Length; h++) row[headers[h]] = cells[h];
                table.Add(cells[keyColumn], row);
            }
            return table;
        }

        /// <summary>Reads the file's text, then parses it as above.</summary>
        public static Dictionary<string, Dictionary<string, string>>? ParseAsCSV(FileInfo file) => ParseAsCSV(File.ReadAllText(file.FullName));
    }
}

namespace com.movarta.sdk.Utilities.Structures
{
    /// <summary>A reference box around a value.</summary>
    public sealed class AsRefWrapped<T>
    {
        public T Value;

        public AsRefWrapped(T value) => Value = value;

        public void Set(T value) => Value = value;

        public static implicit operator AsRefWrapped<T>(T value) => new(value);
        public static implicit operator T(AsRefWrapped<T> box) => box.Value;
    }
}
