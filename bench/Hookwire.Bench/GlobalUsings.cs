global using System.Numerics;
global using Routine = System.Collections.Generic.IEnumerator<float>;
