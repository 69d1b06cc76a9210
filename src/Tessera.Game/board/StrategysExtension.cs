/*
 * Counts the cells of a two-dimensional array that equal a given value, using the element type's
 * default equality, so null matches null.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
namespace Strategys
{
    public static class Extension
    {
        public static int CountOfValue<T>(this T[,] array, T value)
        {
            var comparer = EqualityComparer<T>.Default;
            int count = 0;
            foreach (var item in array)
            {
                if (comparer.Equals(item, value)) count++;
            }
            return count;
        }
    }
}
