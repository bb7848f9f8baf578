Console.WriteLine("nomlings-bench: no benchmarks yet.");
