/*
 * Writes values of several types to the log as text, each overload checking IsActive first, so
 * switching the component off silences them without unhooking its callers.
 */
using System.Globalization;

namespace Vantor_Template
{
    /// <summary>Logs values to the console while active (a development aid).</summary>
    public class DebugLog : DisableableBehaviour
    {
        public void Output(string value)
        {
            if (IsActive) Log.Info(value ?? "");
        }

        public void Output(float value)
        {
            // Invariant culture keeps the decimal point on every system: 1.5, not 1,5.
            if (IsActive) Log.Info(value.ToString(CultureInfo.InvariantCulture));
        }

        public void Output(int value)
        {
            if (IsActive) Log.Info(value.ToString(CultureInfo.InvariantCulture));
        }

        public void Output(Vector3 value)
        {
            if (IsActive) Log.Info(string.Create(CultureInfo.InvariantCulture, $"({value.X:0.00}, {value.Y:0.00}, {value.Z:0.00})"));
        }

        public void OutputGameObjectName(GameObject go)
        {
            // A missing or destroyed object logs "null" instead of having its name read.
            if (IsActive) Log.Info(go ? go.Name : "null");
        }
    }
}
