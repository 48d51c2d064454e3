/*
 * Plain value holders that pair a default with its limits, or hold a text alone; the constructors
 * only store what they are given.
 */
namespace Vantrelle;

/// <summary>Parameter descriptors of registry actions. The constructors take the default last: (min, max, val).</summary>
public class EntityTypes
{
    public struct Integer
    {
        public int min;
        public int val;
        public int max;

        /// <summary>
        /// Integer(1, 10, 4) means 1 to 10 with default 4, although the fields are declared min,
        /// val, max.
        /// </summary>
        public Integer(int min, int max, int val = 0)
        {
            this.min = min;
            this.val = val;
            this.max = max;
        }
    }

    public struct Float
    {
        public float min;
        public float val;
        public float max;

        public Float(float min, float max, float val = 0f)
        {
            this.min = min;
            this.val = val;
            this.max = max;
        }
    }

    public struct String
    {
        public string str;

        public String(string str)
        {
            this.str = str;
        }
    }
}
