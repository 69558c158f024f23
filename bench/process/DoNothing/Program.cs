// Starts, does nothing, ends: what a fresh process of the runtime costs by itself.
return 0;
